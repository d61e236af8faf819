/*
 * Draws the bus queue from the bus manager's state. Each frame OnUpdate reads the current bus, its
 * passengers and the arrived and won flags, and returns early if they match what was last drawn.
 * Otherwise it refills the fixed set of tiles, starting at the current bus, and then the label.
 * Tiles are not tied to buses: when the queue moves on, each tile takes the next bus.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// The bus queue on screen: the current bus first, raised and ringed, then the buses still to
/// come, each in its colour with its symbol and its seats under it; below, which bus of how many
/// and its seats taken.
/// </summary>
public sealed class BusQueueDisplay : Behaviour
{
    private readonly List<Tile> _tiles = [];
    /// <summary>
    /// The index is never below -1, so -2 matches nothing and the first update with a manager
    /// draws.
    /// </summary>
    private int _shownIndex = -2;
    private int _shownSeated = -1;
    private bool _shownArrived;
    private bool _shownWon;

    public BusManager? Buses { get; set; }

    public Text? SeatsLabel { get; set; }

    /// <summary>
    /// Call order is queue order: the first tile added shows the current bus and is the one that
    /// can be ringed.
    /// </summary>
    internal void AddTile(Image background, Image icon, Image ring, Text seats) => _tiles.Add(new Tile(background, icon, ring, seats));

    protected override void OnUpdate()
    {
        var manager = Buses;
        if (manager is null)
        {
            return;
        }

        // Stays -1 when there is no current bus or it is not in the list.
        var current = manager.currentBus is null ? -1 : manager.busesPrefabs.IndexOf(manager.currentBus);
        var bus = manager.CurrentBusScript;
        var seated = bus?.Passengers ?? 0;
        var arrived = manager.iscurrentBusReachedDestination;
        var won = manager.isLevelCompleted;
        // Anything newly shown that can change by itself must be compared here too, or it would
        // stay stale on screen.
        if (current == _shownIndex && seated == _shownSeated && arrived == _shownArrived && won == _shownWon)
        {
            return;
        }

        _shownIndex = current;
        _shownSeated = seated;
        _shownArrived = arrived;
        _shownWon = won;
        // Without a current bus the tiles start at bus 0 and none is ringed. With current at 2 and
        // a queue of 4, tiles 0 and 1 show buses 2 and 3 and later tiles are hidden.
        var first = Math.Max(0, current);
        for (var i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            var index = first + i;
            var show = index < manager.busesPrefabs.Count && !won;
            tile.Background.SceneObject.SetActive(show);
            tile.Ring.SceneObject.SetActive(show && i == 0 && current >= 0);
            tile.Seats.SceneObject.SetActive(show);
            if (!show)
            {
                continue;
            }

            var queued = manager.busesPrefabs[index];
            tile.Background.Color = queued.GetComponent<MeshRenderer>()?.SharedMaterial.MainColor ?? Color.Gray;
            var colour = queued.GetComponent<CharacterAi>()?.ColorType ?? ColorType.Red;
            var sprite = ColorSymbol.IconFor(colour);
            tile.Icon.Sprite = sprite;
            // Yellow has no sprite, so its icon is drawn at 14 instead of 24.
            var size = sprite is null ? 14f : 24f;
            tile.Icon.RectTransform.SizeDelta = new Vector2(size, size);

            // Each bus's seats under its tile: how many passengers it will take.
            var capacity = queued.GetComponent<Bus>()?.capacity ?? 0;
            // Taken seats appear only once the current bus has arrived: "3/4" at the stop, but
            // just "4" on its way or further back.
            tile.Seats.Value = index == current && bus is not null && arrived ? $"{seated}/{capacity}" : $"{capacity}";
        }

        if (SeatsLabel is not null)
        {
            var total = manager.busesPrefabs.Count;
            // The order decides: no bus gives an empty label even after a win, and a win hides the
            // seat count. The index counts from 0, hence the + 1.
            SeatsLabel.Value = bus is null ? string.Empty
                : won ? "All aboard!"
                : arrived ? $"Bus {current + 1} of {total} · seats {seated}/{bus.capacity}"
                : $"Bus {current + 1} of {total} is coming…";
        }
    }

    private sealed record Tile(Image Background, Image Icon, Image Ring, Text Seats);
}
