using Busway.Game.City;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The game's road events, one entry each: what a city file may place, what the bus's triggers
/// start, and what the scene stages and builds screens for. The order is the order their screens
/// are built in (a later screen draws over an earlier one).
/// </summary>
public static class RoadEvents
{
    public static AccidentEvent Accident { get; } = new();

    public static TyrePunctureEvent Puncture { get; } = new();

    public static JamWarningEvent JamWarning { get; } = new();

    public static TrafficJamEvent Jam { get; } = new();

    public static LicenceCheckEvent Licence { get; } = new();

    public static RainEvent Rain { get; } = new();

    public static IReadOnlyList<IRoadEvent> All { get; } = [Accident, Puncture, JamWarning, Jam, Licence, Rain];

    /// <summary>What a city file's events are checked against when it is read.</summary>
    public static CityEventRules Rules { get; } = new(All.Select(e => new CityEventKind(e.Tag, e.Bus == BusEffect.Hidden)));

    /// <summary>The road event whose trigger carries <paramref name="tag"/>, or null.</summary>
    public static IRoadEvent? Find(string tag)
    {
        foreach (var e in All)
        {
            if (e.Tag == tag)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>Route stages the events use, so a level's route object needs this many children.</summary>
    public static int StageCount { get; } = All.SelectMany(e => e.Stages).DefaultIfEmpty(1).Max() + 1;
}
