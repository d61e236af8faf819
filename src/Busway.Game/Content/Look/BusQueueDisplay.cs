/*
 * Polls the bus manager in each update and restyles the tiles and the seats label when the current
 * bus, its passenger count or its arrival has changed since the last drawing. A tile is matched to
 * a bus by position alone, so AddTile must be called in the order of the manager's busesPrefabs.
 * Without a manager the display stays as it is.
 */
using System.Numerics;
using Busway.Game.Core;
using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Content;

/// <summary>
/// The bus queue on screen: a tile per bus in its colour and symbol, the current one raised with
/// its seats taken ("2/3"), the ones that have left faded.
/// </summary>
public sealed class BusQueueDisplay : Behaviour
{
    private readonly List<Tile> _tiles = [];
    private int _shownIndex = -1;
    /// <summary>
    /// No passenger count equals -1, so the first update that finds a manager gets past the
    /// comparison and draws.
    /// </summary>
    private int _shownSeated = -1;
    private bool _shownArrived;

    public BusManager? Buses { get; set; }

    public Text? SeatsLabel { get; set; }

    internal void AddTile(Image background, Image? icon, Image ring) => _tiles.Add(new Tile(background, icon, ring));

    protected override void OnUpdate()
    {
        var manager = Buses;
        if (manager is null)
        {
            return;
        }

        // IndexOf also gives -1 for a bus outside the list; then no tile is raised and just the
        // full buses fade.
        var current = manager.currentBus is null ? -1 : manager.busesPrefabs.IndexOf(manager.currentBus);
        var seated = manager.CurrentBusScript?.Passengers ?? 0;
        var arrived = manager.iscurrentBusReachedDestination;
        if (current == _shownIndex && seated == _shownSeated && arrived == _shownArrived)
        {
            return;
        }

        _shownIndex = current;
        _shownSeated = seated;
        _shownArrived = arrived;
        for (var i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            var full = i < manager.busesPrefabs.Count && manager.busesPrefabs[i].GetComponent<Bus>() is { IsFull: true };
            var isCurrent = i == current && !full;
            // With bus 1 current and part filled, tile 0 fades, tile 1 is raised and tile 2 stays
            // plain; once bus 1 is full it fades too, even while still current.
            var gone = i < current || full;
            tile.Ring.SceneObject.SetActive(isCurrent);
            tile.Background.Transform.LocalScale = isCurrent ? new Vector3(1.18f, 1.18f, 1f) : Vector3.One;
            var c = tile.Background.Color;
            tile.Background.Color = c.WithAlpha(gone ? 0.3f : 1f);
            if (tile.Icon is not null)
            {
                tile.Icon.Color = Color.White.WithAlpha(gone ? 0.35f : 1f);
            }
        }

        if (SeatsLabel is not null)
        {
            var bus = manager.CurrentBusScript;
            SeatsLabel.Value = bus is null ? string.Empty : bus.IsFull && manager.isLevelCompleted ? "All aboard!" : arrived ? $"Seats {bus.Passengers}/{bus.capacity}" : "Bus coming…";
        }
    }

    private sealed record Tile(Image Background, Image? Icon, Image Ring);
}
