namespace Busway.Game.Common;

/// <summary>
/// The scenes of the whole game. "Gameplay" and "Loading" are the two names the game's code
/// loads by text; the menu screens' names are ours.
/// </summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string Garage = "Garage";
    public const string Profile = "Profile";
    public const string Settings = "Settings";
    public const string Loading = "Loading";
    public const string Gameplay = "Gameplay";
}
