using Busway.Platform.Diagnostics;

namespace Busway.Game.City;

/// <summary>
/// The driving levels read in this run: read the first time a run asks for a folder and kept, so a
/// damaged file is said once; read again only when the folder asked for changes, or the road
/// events they are checked against.
/// </summary>
public sealed class CityLevelCache
{
    private CityLevels? _levels;

    public CityLevels For(string directory, Log log, CityEventRules? events = null)
    {
        if (_levels is { } known && known.Directory == directory && known.Events == events)
        {
            return known;
        }

        return _levels = CityLevels.Load(directory, log, events);
    }
}
