using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Platform.Tests.Services;

/// <summary>Frame stepping that lets the services' worker threads finish first, as the headless game does.</summary>
internal static class ServiceSteps
{
    public static bool StepUntilIdle(this HeadlessHost host, Func<bool> condition, double seconds)
    {
        var work = host.Engine.Services.Find<BackgroundWork>() ?? host.Engine.Services.Set(new BackgroundWork());
        for (var i = 0; i < host.FramesFor(seconds); i++)
        {
            if (condition())
            {
                return true;
            }

            Assert.True(work.WaitIdle(TimeSpan.FromSeconds(20)), "service work did not finish");
            host.Step();
        }

        return condition();
    }
}
