using Busway.Platform.Core;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Runs the road events on the controller: a trigger's tag finds its event in the table, an
/// event's sequence runs on the controller (and ends with it) under the event's phase, and the
/// short "2 s later" steps are scheduled here. An event without a field of the controller keeps
/// its screen here: the events are shared by every scene, their screens belong to this one.
/// </summary>
public sealed class EventDirector(Gameplay game)
{
    private readonly List<(IRoadEvent Event, SceneObject Screen)> _screens = [];

    /// <summary>The card that says what an event is, over its fades (built with the scene's screens).</summary>
    public EventCaption? Caption { get; set; }

    /// <summary>Says what <paramref name="e"/> is, from this frame on, over whatever the event shows.</summary>
    public void Announce(IRoadEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.Headline is { } headline)
        {
            Caption?.Show(headline);
        }
    }

    /// <summary>The screens events keep here, for the dump.</summary>
    public IReadOnlyList<(IRoadEvent Event, SceneObject Screen)> Screens => _screens;

    /// <summary>Keeps <paramref name="screen"/> as <paramref name="e"/>'s screen in this scene.</summary>
    public void Keep(IRoadEvent e, SceneObject screen) => _screens.Add((e, screen));

    /// <summary>The screen <paramref name="e"/> kept in this scene, or null.</summary>
    public SceneObject? ScreenOf(IRoadEvent e)
    {
        foreach (var (kept, screen) in _screens)
        {
            if (kept == e)
            {
                return screen;
            }
        }

        return null;
    }

    /// <summary>The bus has entered a trigger tagged <paramref name="tag"/>: true when a road event took it.</summary>
    public bool Fire(string tag, SceneObject trigger)
    {
        if (RoadEvents.Find(tag) is not { } e)
        {
            return false;
        }

        e.Fire(game, trigger);
        return true;
    }

    /// <summary>Starts an event's sequence on the controller; the dump shows <paramref name="phase"/> while it plays.</summary>
    public void Start(string phase, IEnumerator<Wait> sequence)
    {
        game.Phase = phase;
        game.StartSequence(sequence);
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="seconds"/> of game time from now, on the controller.</summary>
    public void After(double seconds, Action action) => game.StartSequence(Later(seconds, action));

    private static IEnumerator<Wait> Later(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
