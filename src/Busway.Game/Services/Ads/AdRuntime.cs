using Busway.Game.Services.Analytics;
using Busway.Platform.Core;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Reachability;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>
/// What every ad format of the manager shares: the run's switches (ads stopped, test ids), the time
/// scale recorded at the last full-screen request, whether the player left the game, and the
/// engine's log, clock and network. Timed sequences run on the manager's object, so they end with it.
/// </summary>
internal sealed class AdRuntime(Behaviour owner)
{
    private IAdNetwork? _network;

    public bool stopShowingAds;
    public bool ShowTestAds;
    public float currentTimeScale = 1f;
    public bool wentToBackground;

    public Log Log => owner.Engine.Log;

    public Engine Engine => owner.Engine;

    public IAdNetwork Network => _network ??= owner.Engine.Services.Get<IAdNetwork>();

    public float TimeScale
    {
        get => owner.Engine.Clock.TimeScale;
        set => owner.Engine.Clock.TimeScale = value;
    }

    public bool Offline => owner.Engine.Services.Get<IInternetReachability>().Reachability == NetworkReachability.NotReachable;

    public Sequence Start(IEnumerator<Wait> routine) => owner.StartSequence(routine);

    /// <summary>One "ad_shown" event for an impression of <paramref name="format"/>.</summary>
    public static void Count(string format) =>
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.AdShown, new Dictionary<string, object> { ["format"] = format });
}
