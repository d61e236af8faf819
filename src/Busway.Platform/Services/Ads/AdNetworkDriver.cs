using Busway.Platform.Core;

namespace Busway.Platform.Services.Ads;

/// <summary>The network's clock: runs its timers and its overlay's countdown once a frame, in real time.</summary>
internal sealed class AdNetworkDriver : Behaviour
{
    public LocalAdNetwork? Network { get; set; }

    protected internal override void OnUpdate() => Network?.Tick();
}
