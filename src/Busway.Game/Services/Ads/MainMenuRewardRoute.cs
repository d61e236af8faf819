namespace Busway.Game.Services.Ads;

/// <summary>The "MAINMENU" reward's way to the main menu's <c>doublecoins</c>; the menus feature installs it.</summary>
public sealed class MainMenuRewardRoute : RewardRoute;
