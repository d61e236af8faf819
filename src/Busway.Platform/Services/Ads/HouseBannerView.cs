/*
 * Hands each load, show, hide and destroy to the network, which writes the resulting poster and
 * state back into this view.
 */
using Busway.Platform.Core;

namespace Busway.Platform.Services.Ads;

/// <summary>A banner view of the house network: the poster it holds and the UI that draws it.</summary>
public sealed class HouseBannerView : BannerView
{
    private readonly LocalAdNetwork _network;

    internal HouseBannerView(LocalAdNetwork network, string unitId, AdSize size, AdPosition position)
        : base(unitId, size, position) => _network = network;

    /// <summary>
    /// Stays true through a failed reload, which leaves the old poster in place.
    /// </summary>
    public override bool IsLoaded => Creative is not null;

    public override bool IsOnScreen => Root is { ActiveSelf: true } && !IsDestroyed;

    public HouseAd? Creative { get; internal set; }

    internal SceneObject? Root { get; set; }

    /// <summary>
    /// Raised by each load; a callback holding an older number does nothing.
    /// </summary>
    internal int Generation { get; set; }

    /// <summary>
    /// Set by a fill, cleared when first shown, so hiding and reshowing records no second
    /// impression.
    /// </summary>
    internal bool ImpressionDue { get; set; }

    public override void LoadAd(AdRequest request) => _network.LoadBanner(this, request);

    public override void Show() => _network.SetBannerVisible(this, true);

    public override void Hide() => _network.SetBannerVisible(this, false);

    public override void Destroy() => _network.DestroyBanner(this);
}
