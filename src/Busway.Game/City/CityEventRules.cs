namespace Busway.Game.City;

/// <summary>
/// The road events a city file may place, by trigger tag, and which of them play a scene of their
/// own while the bus is out of sight (those entries must say where the camera watches from). The
/// missions install the game's own when the game starts; a city read without them (a tool, a
/// benchmark) takes its event tags as the file gives them.
/// </summary>
public sealed class CityEventRules
{
    private readonly Dictionary<string, CityEventKind> _kinds = new(StringComparer.Ordinal);

    public CityEventRules(IEnumerable<CityEventKind> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var list = new List<CityEventKind>();
        foreach (var kind in kinds)
        {
            if (!_kinds.TryAdd(kind.Tag, kind))
            {
                throw new ArgumentException($"the road event \"{kind.Tag}\" is listed twice", nameof(kinds));
            }

            list.Add(kind);
        }

        Kinds = list;
    }

    /// <summary>In the order the game lists them.</summary>
    public IReadOnlyList<CityEventKind> Kinds { get; }

    public CityEventKind? Find(string tag) => _kinds.GetValueOrDefault(tag);
}

/// <summary>One road event as a city file sees it: its trigger tag, and whether its entries need a <c>view</c>.</summary>
public sealed record CityEventKind(string Tag, bool NeedsView);
