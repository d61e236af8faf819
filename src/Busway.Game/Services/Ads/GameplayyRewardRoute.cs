namespace Busway.Game.Services.Ads;

/// <summary>The "gameplayy" reward's way to the mission controller's <c>mmm</c>; the missions feature installs it.</summary>
public sealed class GameplayyRewardRoute : RewardRoute;
