namespace Busway.Game.Settings;

/// <summary>The game's window: windowed or fullscreen. Absent when the game runs without a window.</summary>
public interface IDisplayMode
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool fullscreen);
}
