using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Game.Tests.Services;

/// <summary>Frames of a headless host that wait for the services' worker threads first, as the headless game does.</summary>
internal static class ServiceFrames
{
    public static void Step(HeadlessHost host, BackgroundWork work, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Assert.True(work.WaitIdle(TimeSpan.FromSeconds(20)), "service work did not finish");
            host.Step();
        }
    }

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> of game time pass first.</summary>
    public static bool RunUntil(HeadlessHost host, BackgroundWork work, Func<bool> condition, double seconds)
    {
        for (var i = 0; i < host.FramesFor(seconds); i++)
        {
            if (condition())
            {
                return true;
            }

            Step(host, work);
        }

        return condition();
    }
}
