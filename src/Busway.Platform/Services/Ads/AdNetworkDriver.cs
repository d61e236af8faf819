using Busway.Platform.Core;

namespace Busway.Platform.Services.Ads;

/// <summary>A network's clock: runs its timers and its overlay's countdown once a frame, in real time.</summary>
internal sealed class AdNetworkDriver : Behaviour
{
    public Action? Tick { get; set; }

    protected internal override void OnUpdate() => Tick?.Invoke();
}
