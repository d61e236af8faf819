/*
 * Puts up a notice and leaves the bus alone: BuildScreens makes the banner and stores it on the
 * game, and Fire later switches on that banner and the trigger's first child. If Fire runs without
 * a built banner, its null check skips that half and the sign still appears.
 */
using Busway.Game.City;
using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>The warning before a traffic jam: its banner and the trigger's sign come up; the bus drives on.</summary>
public sealed class JamWarningEvent : IRoadEvent
{
    public const string TriggerTag = "trafficjammasge";

    public string Tag => TriggerTag;

    public BusEffect Bus => BusEffect.None;

    public IReadOnlyList<int> Stages { get; } = [];

    /// <summary>
    /// Nothing to build, since the sign is already a child of the trigger object.
    /// </summary>
    public void Stage(EventStaging staging, CityTrigger at)
    {
    }

    public void BuildScreens(MissionCanvas canvas, Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        game.trafficjammasge = canvas.Banner("trafficjammasge", "Traffic jam ahead: slow down");
        game.trafficjammasge.AddComponent(new BelowDrivingButtons { Game = game });
    }

    public void Fire(Gameplay game, SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(trigger);
        game.trafficjammasge?.SetActive(true);
        // A trigger without children has no sign, so only the banner comes up.
        if (trigger.Transform.ChildCount > 0)
        {
            trigger.Transform.GetChild(0).SceneObject.SetActive(true);
        }
    }
}
