namespace Busway.Game.Screens;

/// <summary>The clips the menus play, by the names the game's sounds are registered under.</summary>
public static class MenuSounds
{
    public const string Click = "button_click";
    public const string Coin = "coin";
    public const string Music = "music_calm";
}
