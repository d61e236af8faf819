using Busway.Platform.Hosting;
using Busway.Platform.Threading;

namespace Busway.Platform.Services;

/// <summary>
/// Continuations of service tasks that must run on the main thread: the task finishes wherever it
/// finishes, and the continuation waits in the engine's main-thread queue for the next drain. The
/// wait counts as background work until the continuation is queued.
/// </summary>
public static class MainThreadTasks
{
    /// <summary>Looks the queue and the work counter up on the calling (main) thread.</summary>
    public static void ContinueOnMainThread(this Task task, Engine engine, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(engine);
        task.ContinueOnMainThread(engine.MainThread, engine.Services.Find<BackgroundWork>(), continuation);
    }

    /// <summary>For callers on a worker thread, which must not touch the engine's registry.</summary>
    public static void ContinueOnMainThread(this Task task, MainThreadQueue queue, BackgroundWork? work, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(continuation);
        work?.Begin();
        task.ContinueWith(
            t =>
            {
                queue.Post(() => continuation(t));
                work?.End();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public static void ContinueOnMainThread<T>(this Task<T> task, Engine engine, Action<Task<T>> continuation) =>
        ((Task)task).ContinueOnMainThread(engine, _ => continuation(task));
}
