using Busway.Platform.Core;

namespace Busway.Game.Services;

/// <summary>Closes the services' files and lets go of the process's crash hooks when the game quits.</summary>
public sealed class ServicesShutdown : Behaviour
{
    public List<IDisposable> Owned { get; } = [];

    protected override void OnCreate() => Engine.KeepAlive(SceneObject);

    protected override void OnAppQuit()
    {
        foreach (var d in Owned)
        {
            d.Dispose();
        }

        Owned.Clear();
    }
}
