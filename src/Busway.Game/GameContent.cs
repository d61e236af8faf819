using Busway.Game.Common;
using Busway.Game.Vehicles;

namespace Busway.Game;

/// <summary>
/// The game's data that every run needs (the bus catalogue), read before a run starts. The
/// stored progress refers into it by index (the chosen bus, the per-bus lock keys), so a run
/// does not go on with a damaged catalogue: it would check the stored choice against the wrong
/// list. Levels, cities and scenery are read where they are used and can be left out one by one.
/// </summary>
public static class GameContent
{
    /// <summary>Null when the data reads; otherwise what is wrong, naming the file, the entry and the field.</summary>
    public static string? Fault()
    {
        try
        {
            _ = BusCatalogue.Buses;
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }
}
