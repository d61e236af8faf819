/*
 * Checks a queue that takes work from many threads and runs it on the thread that calls Drain. One
 * test races eight posting threads against a draining loop and counts each item; the other fixes
 * the order, the error handling and the fate of items posted during a drain. Drain's return value,
 * the number of items it took, is part of what both rely on.
 */
using System.Collections.Concurrent;
using Busway.Platform.Diagnostics;
using Busway.Platform.Threading;

namespace Busway.Platform.Tests.Threading;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Items_posted_from_many_threads_all_run_once_on_the_draining_thread()
    {
        const int Threads = 8;
        const int PerThread = 2000;
        var queue = new MainThreadQueue(new Log());
        var ran = new ConcurrentDictionary<int, int>();
        var drainer = Environment.CurrentManagedThreadId;
        var wrongThread = 0;
        var total = 0;

        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Unique across threads: thread 3, item 5 gives 6005, and the ids run from 0 to
                // 15999.
                var id = (t * PerThread) + i;
                queue.Post(() =>
                {
                    ran.AddOrUpdate(id, 1, (_, n) => n + 1);
                    if (Environment.CurrentManagedThreadId != drainer)
                    {
                        wrongThread++;
                    }
                });
            }
        })).ToList();
        posters.ForEach(p => p.Start());

        // Drain while the posters are still going, as the engine does once a frame.
        while (posters.Any(p => p.IsAlive))
        {
            total += queue.Drain();
        }

        // A poster may add items after the last drain in the loop and then end, so one more drain
        // collects them.
        total += queue.Drain();
        Assert.Equal(Threads * PerThread, total);
        Assert.Equal(Threads * PerThread, ran.Count);
        Assert.All(ran.Values, n => Assert.Equal(1, n));
        Assert.Equal(0, wrongThread);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run_and_reposts_wait_for_the_next_drain()
    {
        var log = new Log();
        var queue = new MainThreadQueue(log);
        var order = new List<string>();
        queue.Post(() => order.Add("a"));
        queue.Post(() => throw new InvalidOperationException("service went away"));
        queue.Post(() =>
        {
            order.Add("b");
            queue.Post(() => order.Add("posted during drain"));
        });

        // The throwing item counts as drained, while the item posted by the third one does not.
        Assert.Equal(3, queue.Drain());
        Assert.Equal(["a", "b"], order);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("InvalidOperationException: service went away", line.Text);

        Assert.Equal(1, queue.Drain());
        Assert.Equal(["a", "b", "posted during drain"], order);
        Assert.Equal(0, queue.Drain());
    }
}
