using Busway.Game.Services.RemoteConfig;

namespace Busway.Game.Services.Ads;

// The remote configuration starts the ads through this one seam, so it needs no reference to the ad manager.
public sealed partial class AdmobAdManager : IRemoteStartedAds;
