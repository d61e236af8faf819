/*
 * Starts the dependency check when the behaviour starts and finishes in a continuation on a pool
 * thread: an available result turns on fatal reporting, anything else is logged as an error.
 */
using System.Globalization;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Core;
using Busway.Platform.Services.CrashReporting;
using Busway.Platform.Services.Dependencies;

namespace Busway.Game.Services.CrashReporting;

/// <summary>Switches crash reporting to report uncaught exceptions as fatal once the services' dependencies are there.</summary>
public sealed class CrashlyticsInit : Behaviour
{
    protected override void OnStart()
    {
        var dependencies = Engine.Services.Get<IServiceDependencies>();
        // Find, unlike Get, leaves room for a missing reporter. The lookups stay ahead of the
        // continuation, which runs off the main thread.
        var crash = Engine.Services.Find<ICrashReporter>();
        var log = Engine.Log;
        dependencies.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Success is tested first, because reading Result on a faulted or cancelled check
            // would throw.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.Other("the check did not finish");
            if (status.IsAvailable)
            {
                _ = dependencies.DefaultInstance;
                if (crash is not null)
                {
                    crash.ReportUncaughtExceptionsAsFatal = true;
                }
            }
            else
            {
                log.Error(string.Format(CultureInfo.InvariantCulture, remoteConfig.DependencyFailedFormat, status));
            }
        }, TaskScheduler.Default);
    }
}
