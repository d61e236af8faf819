/*
 * Turns a live level into a PuzzleLevelData that holds its current state. Capture is the one entry
 * point: it finds the PuzzleLevel and its GridCreator, makes an empty data object and hands it to
 * one helper per section. Each helper fills its own part and reads nothing another has written, so
 * they do not depend on their order. Positions of the anchor, target, slot point, buses and camera
 * pass through Local, which puts them in the root's space.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// Reads a level back from its live objects: what the level-building commands left under the
/// anchor, the slot point and the queue, and the values on the controllers. This is how the
/// editor saves a level after running a command on it.
/// </summary>
public static class PuzzleLevelCapture
{
    /// <summary>The level under <paramref name="levelRoot"/> (a root made by <see cref="PuzzleLevelBuilder.Build"/>) as data.</summary>
    public static PuzzleLevelData Capture(SceneObject levelRoot)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        // A root without a PuzzleLevel is refused here, before any data is made, so a caller gets
        // an exception and not a half-filled level.
        var level = PuzzleLevel.Of(levelRoot) ?? throw new ArgumentException($"'{levelRoot.Name}' is not the root of a puzzle level.", nameof(levelRoot));
        var root = levelRoot.Transform;
        var creator = level.Creator;
        var grid = level.Grid;
        var data = new PuzzleLevelData { Name = level.LevelName, PreventSelection = grid.PreventSelection };

        CaptureGrid(data, root, creator);
        CaptureCells(data, creator);
        CaptureFeeders(data, levelRoot);
        CaptureSlots(data, creator);
        CaptureBuses(data, root, level);
        data.Timer.TimeRemaining = level.Timer.timeRemaining;
        CaptureCamera(data, root, level);
        CaptureColours(data, grid);
        CapturePanels(data, level);
        return data;
    }

    private static void CaptureGrid(PuzzleLevelData data, Transform root, GridCreator creator)
    {
        var g = data.GridCreator;
        g.StartTransform = Local(root, creator.StartTransform);
        g.TargetTransform = Local(root, creator.TargetTransform);
        g.RowCount = creator.RowCount;
        g.ColumnCount = creator.ColumnCount;
        g.DistanceBetweenGridParts = creator.DistanceBetweenGridParts;
        g.NumberOfBusLineSlots = creator.numberOfBusLineSlots;
        g.Spacing = creator.spacing;
        // A missing slot point reaches Local as null and is saved as the zero vector.
        g.BusLineSlotsPoint = Local(root, creator.busLineSlotsPoint?.Transform);
        g.RandomCharacterCount = creator.RandomCharacterCount;
        g.RandomCharacterColorType = creator.RandomCharacterColorType;
    }

    private static void CaptureCells(PuzzleLevelData data, GridCreator creator)
    {
        if (creator.StartTransform is { } anchor)
        {
            foreach (var child in anchor.Children)
            {
                // Only direct children of the anchor are looked at, and those without a GridPart
                // are passed over. Cells are saved in child order, with row and column taken from
                // the cell itself.
                if (child.SceneObject.GetComponent<GridPart>() is not { } cell)
                {
                    continue;
                }

                // Before the level starts a passenger may not be registered yet; one standing in the cell counts.
                var passenger = cell.InsideCharacterAi ?? cell.GetComponentInChildren<CharacterAi>(includeInactive: true);
                // A passenger's colour wins over its cell's: a red passenger in a blue cell is
                // saved as red with Passenger true. The cell's own colour is used only when nobody
                // stands in it.
                data.Cells.Add(new CellData
                {
                    Row = cell.NoRow,
                    Column = cell.NoColumn,
                    Color = passenger?.ColorType ?? cell.ColorType,
                    Passenger = passenger is not null,
                });
            }
        }
    }

    private static void CaptureFeeders(PuzzleLevelData data, SceneObject levelRoot)
    {
        foreach (var pipe in levelRoot.GetComponentsInChildren<PipeScript>(includeInactive: true))
        {
            // A feeder is saved only as the row and column of its cell, so a pipe with no cell has
            // nothing to save and is skipped.
            if (pipe.pipeGridPart is { } cell)
            {
                data.Feeders.Add(new FeederData { Row = cell.NoRow, Column = cell.NoColumn });
            }
        }
    }

    private static void CaptureSlots(PuzzleLevelData data, GridCreator creator)
    {
        foreach (var slot in creator.slots)
        {
            if (slot.Exists())
            {
                // This position is relative to the slot's own parent and does not go through
                // Local. Missing slots leave no gap: if the second of three is gone, the third
                // becomes entry 1.
                data.Slots.Add(slot.Transform.LocalPosition);
            }
        }
    }

    private static void CaptureBuses(PuzzleLevelData data, Transform root, PuzzleLevel level)
    {
        var buses = level.Buses;
        var b = data.BusManager;
        b.Position = Local(root, buses.Transform);
        b.DestinationPoint = Local(root, buses.destinationPoint);
        b.BusExitPoint = Local(root, buses.busExitPoint);
        b.MoveDuration = buses.moveDuration;
        b.ColorType = buses.ColorType;
        b.BusPrefab = level.BusPrefabSettings;
        foreach (var bus in buses.busesPrefabs)
        {
            // Entries that no longer exist or carry no Bus are dropped; the rest keep their queue
            // order.
            if (!bus.Exists() || bus.GetComponent<Bus>() is not { } busScript)
            {
                continue;
            }

            // The colour comes from the CharacterAi on the bus object, with red standing in when
            // there is none. Seats stores only the number of seats.
            data.Buses.Add(new BusData
            {
                Color = bus.GetComponent<CharacterAi>()?.ColorType ?? ColorType.Red,
                Capacity = busScript.capacity,
                Seats = busScript.seats.Length,
                MoveYAmount = busScript.moveYAmount,
                Duration = busScript.duration,
            });
        }
    }

    private static void CaptureCamera(PuzzleLevelData data, Transform root, PuzzleLevel level)
    {
        var camera = level.Camera;
        data.Camera.Position = Local(root, camera.Transform);
        data.Camera.FieldOfView = camera.FieldOfView;
        var rotation = camera.Transform.LocalRotation;
        var written = MathUtil.FromEulerDegrees(level.CameraEuler);
        // One rotation can be written as several sets of angles, so the written angles are kept
        // while they still describe the camera's rotation. Abs is needed because q and -q are the
        // same rotation. The dot product is the cosine of half the angle between them, so 0.999999
        // allows about 0.16 degrees; beyond that, the angles are worked out from the live rotation
        // and rounded.
        data.Camera.Euler = MathF.Abs(Quaternion.Dot(rotation, written)) > 0.999999f ? level.CameraEuler : Round(MathUtil.ToEulerDegrees(rotation));
    }

    private static void CaptureColours(PuzzleLevelData data, ManagerGrid grid)
    {
        if (grid.colorDataSO is { } table)
        {
            foreach (var entry in table.ColorDatas)
            {
                data.Colors.Add(new ColorEntryData
                {
                    ColorType = entry.ColorType,
                    Color = entry.Material.MainColor,
                    OutlineColor = entry.outLineMaterial.OutlineColor,
                    OutlineWidth = entry.outLineMaterial.OutlineWidth,
                });
            }
        }
    }

    private static void CapturePanels(PuzzleLevelData data, PuzzleLevel level)
    {
        var panels = data.Panels;
        // The text already in the new data is passed as the fallback, so a panel with no entry in
        // PanelTexts keeps its default.
        panels.Complete = TextOf(level, "complete", panels.Complete);
        panels.Fail = TextOf(level, "fail", panels.Fail);
        panels.TimeOut = TextOf(level, "timeOut", panels.TimeOut);
        panels.TimerIntro = TextOf(level, "timerIntro", panels.TimerIntro);
    }

    private static PanelText TextOf(PuzzleLevel level, string key, PanelText fallback) =>
        level.PanelTexts.TryGetValue(key, out var t) ? new PanelText { Title = t.Title.Value, Message = t.Message.Value } : fallback;

    // Positions are kept relative to the level's root, so a level built under a moved parent reads back the same.
    private static Vector3 Local(Transform root, Transform? t)
    {
        if (t is null)
        {
            return Vector3.Zero;
        }

        // A direct child already holds the wanted value, so it is read without a conversion that
        // could add rounding error. Anything deeper goes through world space: with an unrotated,
        // unscaled root at (10, 0, 0), a world position of (12, 0, 3) gives (2, 0, 3).
        return t.Parent == root ? t.LocalPosition : root.InverseTransformPoint(t.Position);
    }

    /// <summary>
    /// Three decimals remove the float noise of the angle conversion, so 44.99998 is saved as 45.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
