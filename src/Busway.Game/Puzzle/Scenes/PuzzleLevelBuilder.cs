/*
 * Turns a PuzzleLevelData into live scene objects and wires the controllers to each other. Build
 * opens a lifecycle batch and hands over to BuildCore, which calls one helper per area and then
 * joins the results: panels to controllers, callbacks to the timer and the bus manager, and
 * references to the PuzzleLevel on the root. The helpers share one colour table, and later steps
 * read lists that earlier ones filled, so their order matters. The objects created here hang under
 * the level's root, so hiding a parent of that root hides them with it.
 */
using System.Numerics;
using Busway.Game.Audio;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Look;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// Builds a level's objects from its data: the board with its passengers, the waiting slots,
/// the bus queue with its stop and exit, the feeders, the controllers with their fields filled
/// in, the level's own camera and light, the scenery and the screen with its panels.
/// </summary>
public static class PuzzleLevelBuilder
{
    /// <summary>Camera depth of a level's camera: above the driving scene's, so a shown puzzle is what the player sees.</summary>
    public const float CameraDepth = 10f;

    /// <summary>
    /// Builds the level under <paramref name="parent"/> (or at the root of the scene being built)
    /// and returns its root, which carries a <see cref="PuzzleLevel"/>. Everything is made inside
    /// one batch, so the controllers start on a complete level. The data should have passed
    /// <see cref="PuzzleLevelLoader"/>'s check (a draft is built as it is).
    /// </summary>
    public static SceneObject Build(Engine engine, PuzzleLevelData data, Transform? parent = null, PuzzleHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(data);
        hooks ??= PuzzleHooks.None;
        engine.Lifecycle.BeginBatch();
        try
        {
            return BuildCore(engine, data, parent, hooks);
        }
        finally
        {
            // Runs in the finally block so that a build that throws still closes the batch it
            // opened, and the exception goes on to the caller.
            engine.Lifecycle.EndBatch();
        }
    }

    /// <summary>
    /// The order carries dependencies: the board gives the creator and grid that BuildSlots fills,
    /// the timer and buses must exist before the HUD that takes them, and the HUD's panels must
    /// exist before the controllers, the alarm and the timer's checks can refer to them.
    /// </summary>
    private static SceneObject BuildCore(Engine engine, PuzzleLevelData data, Transform? parent, PuzzleHooks hooks)
    {
        var root = engine.Create($"Puzzle {data.Name}", parent);
        var level = root.AddComponent(new PuzzleLevel { LevelName = data.Name, BusPrefabSettings = Copy(data.BusManager.BusPrefab), CameraEuler = data.Camera.Euler });
        // The delegate only captures the level here. PuzzleDump reads properties that are assigned
        // at the end of this method, so it must not be called before then.
        level.Dump = () => PuzzleDump.Build(level);

        // The camera comes first: the controller takes the main camera when it is created.
        var camera = BuildCameraAndSun(engine, root, data);
        PuzzleScenery.Build(engine, root, data);

        var colors = ColorTable(data);
        var (creator, grid) = BuildBoard(engine, root, data, colors);
        var slotsPoint = BuildSlots(engine, root, data, creator, grid);
        var (buses, line) = BuildBusQueue(engine, root, data, colors);
        grid.busManager = buses;

        var timerObject = engine.Create("ManagerTimer", root.Transform);
        var timer = timerObject.AddComponent(new ManagerTimer { timeRemaining = data.Timer.TimeRemaining });

        // Keeps the full time as a local because the timer's own field changes during play. The
        // win callback reports the time used, not the time left: a start of 60 with 42.5 remaining
        // passes 17.5 to the Won hook. Without that hook levelWon is left unset.
        var startTime = data.Timer.TimeRemaining;
        if (hooks.Won is { } won)
        {
            buses.levelWon = () => won(startTime - timer.timeRemaining);
        }

        var hud = PuzzleHud.Build(engine, root, data, hooks, timer, buses);
        grid.failPanel = hud.FailPanel;
        buses.completePanel = hud.CompletePanel;
        timer.TimeOutPanel = hud.TimeOutPanel;
        timer.timerIntroducePanel = hud.TimerIntroPanel;
        TapCue.Build(hud.Canvas, grid);
        var alarm = slotsPoint.AddComponent(new FullSlotsAlarm { FailPanel = hud.FailPanel });
        // Relies on BuildSlots having filled creator.slots already. Inactive children are
        // included, so a slot part that is hidden at build time is registered with the alarm as
        // well.
        foreach (var slot in creator.slots)
        {
            foreach (var part in slot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                alarm.AddSlotPart(part);
            }
        }

        var failPanel = hud.FailPanel;
        var completePanel = hud.CompletePanel;
        // Evaluated on each call, so the timer sees the current state of the flag and both panels.
        // The time-out panel is not among the conditions.
        timer.IsLevelDecided = () => buses.isLevelCompleted || failPanel.ActiveSelf || completePanel.ActiveSelf;

        // The board is covered when a press at its middle would be taken by a screen over it.
        var g = data.GridCreator;
        var anchor = creator.StartTransform!;
        // Offset from the anchor, which marks cell 0,0, to the board's centre. Cells count from 0,
        // so the span is one less than the count: 5 columns and 4 rows at distance 2 give X +4 and
        // Z −3. Only the offset is fixed here; the anchor's position is read at each check.
        var middle = (Vector3.UnitX * ((g.ColumnCount - 1) * g.DistanceBetweenGridParts / 2f)) - (Vector3.UnitZ * ((g.RowCount - 1) * g.DistanceBetweenGridParts / 2f));
        timer.IsBoardCovered = () =>
        {
            var point = camera.WorldToScreenPoint(anchor.Position + middle);
            // A point behind the camera has no meaningful screen position, so the depth test comes
            // first and such a board counts as not covered. Otherwise any UI element hit at the
            // centre point means covered.
            return point.Z > 0f && engine.Ui.HitTest(new Vector2(point.X, point.Y)) is not null;
        };

        level.Grid = grid;
        level.Creator = creator;
        level.Buses = buses;
        level.Line = line;
        level.Timer = timer;
        level.Camera = camera;
        level.CompletePanel = hud.CompletePanel;
        level.FailPanel = hud.FailPanel;
        level.TimeOutPanel = hud.TimeOutPanel;
        level.TimerIntroPanel = hud.TimerIntroPanel;
        foreach (var (key, value) in hud.Texts)
        {
            level.PanelTexts[key] = value;
        }

        return root;
    }

    /// <summary>
    /// Returns the camera that BuildCore stores on the level and uses to project the board's
    /// centre. The confetti burst is a child of the camera, so it keeps its place in view wherever
    /// the camera stands.
    /// </summary>
    private static Camera BuildCameraAndSun(Engine engine, SceneObject root, PuzzleLevelData data)
    {
        var cameraObject = engine.Create("Main Camera", root.Transform);
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = data.Camera.Position;
        cameraObject.Transform.LocalRotation = MathUtil.FromEulerDegrees(data.Camera.Euler);
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = data.Camera.FieldOfView, Depth = CameraDepth, NearClip = 0.2f, FarClip = 250f });
        var celebration = engine.Create("Celebration", cameraObject.Transform);
        celebration.Transform.LocalPosition = new Vector3(0f, -0.4f, 6f);
        celebration.AddComponent(new ParticleBurst { Kind = ParticleKind.Confetti, Count = 180, Speed = 7f, Lifetime = 3.2f });

        var sun = engine.Create("Sun", root.Transform);
        sun.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(55f, -35f, 0f));
        sun.AddComponent(new Light { Color = new Color(1f, 0.96f, 0.88f), Intensity = 1f });
        return camera;
    }

    /// <summary>The board builder and the puzzle controller on one object, as the controller expects, then the cells, their passengers and the feeders.</summary>
    private static (GridCreator Creator, ManagerGrid Grid) BuildBoard(Engine engine, SceneObject root, PuzzleLevelData data, ColorDataSO colors)
    {
        var layer = PuzzleTemplates.CellLayer(engine);
        var g = data.GridCreator;
        var passengerTemplate = PuzzleTemplates.Passenger();
        var cellTemplate = PuzzleTemplates.Cell(colors, passengerTemplate, g.DistanceBetweenGridParts, layer);

        var managerObject = engine.Create("ManagerGrid", root.Transform);
        var creator = managerObject.AddComponent(new GridCreator
        {
            PrefabGridPart = cellTemplate,
            RowCount = g.RowCount,
            ColumnCount = g.ColumnCount,
            DistanceBetweenGridParts = g.DistanceBetweenGridParts,
            busLineSlotPrefab = PuzzleTemplates.Slot(),
            numberOfBusLineSlots = g.NumberOfBusLineSlots,
            spacing = g.Spacing,
            RandomCharacterCount = g.RandomCharacterCount,
            RandomCharacterColorType = g.RandomCharacterColorType,
        });
        var grid = managerObject.AddComponent(new ManagerGrid
        {
            colorDataSO = colors,
            PreventSelection = data.PreventSelection,
            popSoundAudio = managerObject.AddComponent(new AudioSource { Clip = SoundClips.TapPop }),
        });
        // The mask is made from the same layer that was given to the cell template; change one
        // without the other and the controller's mask no longer matches the cells.
        grid._gridPartLayerMask = LayerMask.FromLayer(layer);

        // The board: cells under the anchor, each passenger in its cell.
        var anchor = engine.Create("Board", root.Transform);
        anchor.Transform.LocalPosition = g.StartTransform;
        var target = engine.Create("Board Target", root.Transform);
        target.Transform.LocalPosition = g.TargetTransform;
        creator.StartTransform = anchor.Transform;
        creator.TargetTransform = target.Transform;
        var cells = new Dictionary<(int, int), GridPart>();
        foreach (var cellData in data.Cells)
        {
            var cellObject = engine.Instantiate(cellTemplate, anchor.Transform);
            cellObject.Name = GridCreator.CellName(cellData.Row, cellData.Column);
            // Columns run toward +X and rows toward −Z along the world axes, so row 0 has the
            // greatest Z. At distance 1.5, row 2, column 3 lies at X +4.5 and Z −3 from the
            // anchor.
            cellObject.Transform.Position = anchor.Transform.Position
                + (Vector3.UnitX * (cellData.Column * g.DistanceBetweenGridParts))
                - (Vector3.UnitZ * (cellData.Row * g.DistanceBetweenGridParts));
            var cell = cellObject.GetComponent<GridPart>()!;
            cell.NoRow = cellData.Row;
            cell.NoColumn = cellData.Column;
            cell.ColorType = cellData.Color;
            // Only BuildFeeders uses this lookup. If the data lists a position twice, both cell
            // objects are built but the first one stays in the lookup, so a feeder there belongs
            // to the first.
            cells.TryAdd((cellData.Row, cellData.Column), cell);
            if (cellData.Passenger)
            {
                // Comes after the cell's row, column and colour are set, so the character is
                // created in a cell that already has its data.
                cell.CreateACharacter();
            }
        }

        BuildFeeders(engine, root, data, cells, grid, colors);
        return (creator, grid);
    }

    /// <summary>Feeders hang over their cells.</summary>
    private static void BuildFeeders(Engine engine, SceneObject root, PuzzleLevelData data, Dictionary<(int, int), GridPart> cells, ManagerGrid grid, ColorDataSO colors)
    {
        if (data.Feeders.Count == 0)
        {
            return;
        }

        var feeders = engine.Create("Feeders", root.Transform);
        foreach (var feederData in data.Feeders)
        {
            var pipe = engine.Create($"Pipe {feederData.Row},{feederData.Column}", feeders.Transform);
            // A feeder whose position has no cell still gets its PipeScript, with a null
            // pipeGridPart, but no pipe model, and it stays at the parent's position. With a cell,
            // the pipe takes the colour of the cell, or gray when the table lacks that colour.
            cells.TryGetValue((feederData.Row, feederData.Column), out var cell);
            pipe.AddComponent(new PipeScript { pipeGridPart = cell, grid = grid });
            if (cell is not null)
            {
                pipe.Transform.Position = cell.Transform.Position;
                PuzzleTemplates.FeederPipe(engine, pipe, colors.Find(cell.ColorType)?.Material.MainColor ?? Color.Gray);
            }
        }
    }

    /// <summary>The waiting slots, listed for the controller in allocation order.</summary>
    private static SceneObject BuildSlots(Engine engine, SceneObject root, PuzzleLevelData data, GridCreator creator, ManagerGrid grid)
    {
        var slotsPoint = engine.Create("Bus Line Slots", root.Transform);
        slotsPoint.Transform.LocalPosition = data.GridCreator.BusLineSlotsPoint;
        creator.busLineSlotsPoint = slotsPoint;
        for (var i = 0; i < data.Slots.Count; i++)
        {
            var slot = engine.Instantiate(creator.busLineSlotPrefab!, slotsPoint.Transform);
            slot.Name = $"Bus Line Slot {i}";
            slot.Transform.LocalPosition = data.Slots[i];
            // The same slot goes into both lists in the same pass, so index i means the same slot
            // in creator.slots and grid.busLineSlots. Keep them in step when adding or reordering
            // slots.
            creator.slots.Add(slot);
            grid.busLineSlots.Add(new BusLineSlot { transform = slot.Transform });
        }

        return slotsPoint;
    }

    /// <summary>The bus queue with its stop and exit: buses stand 2 units apart toward −X behind the queue's head.</summary>
    private static (BusManager Buses, BusLineManager Line) BuildBusQueue(Engine engine, SceneObject root, PuzzleLevelData data, ColorDataSO colors)
    {
        var b = data.BusManager;
        var busObject = engine.Create("BusManager", root.Transform);
        busObject.Transform.LocalPosition = b.Position;
        var stop = engine.Create("Bus Stop", root.Transform);
        stop.Transform.LocalPosition = b.DestinationPoint;
        var exit = engine.Create("Bus Exit", root.Transform);
        exit.Transform.LocalPosition = b.BusExitPoint;
        var buses = busObject.AddComponent(new BusManager
        {
            destinationPoint = stop.Transform,
            busExitPoint = exit.Transform,
            moveDuration = b.MoveDuration,
            busPrefab = PuzzleBusModel.Template(b.BusPrefab),
            ColorType = b.ColorType,
            ColorDataSo = colors,
        });
        var line = busObject.AddComponent(new BusLineManager { busManager = buses });
        foreach (var busData in data.Buses)
        {
            var bus = PuzzleBusModel.Create(engine, busObject.Transform, busData);
            // The count is read before this bus is added, so the first bus stands at the head, the
            // second at X −2 and the third at X −4. Queue order is therefore the order of
            // data.Buses.
            bus.Transform.Position = busObject.Transform.Position - new Vector3(2f * buses.busesPrefabs.Count, 0f, 0f);
            buses.busesPrefabs.Add(bus);
            bus.GetComponent<CharacterAi>()!.ColorType = busData.Color;
            // A colour missing from the table is not an error: the bus keeps the material it was
            // created with, though its ColorType is set all the same.
            if (colors.Find(busData.Color) is { } colour)
            {
                bus.GetComponent<ControllerCharacterVisual>()!.SetCharacterMaterial(colour.Material);
            }
        }

        return (buses, line);
    }

    /// <summary>The colour table: per entry a plain material and an outlined one of the same colour.</summary>
    public static ColorDataSO ColorTable(PuzzleLevelData data)
    {
        // Each call makes new Material objects, and PuzzleDump recognises an outlined passenger by
        // material identity. A level must therefore use one table throughout, which is why
        // BuildCore makes it once and passes it on.
        var table = new ColorDataSO();
        foreach (var entry in data.Colors)
        {
            table.ColorDatas.Add(new ColorData
            {
                ColorType = entry.ColorType,
                Color = entry.Color,
                Material = new Material(entry.ColorType.ToString(), entry.Color),
                outLineMaterial = new Material($"{entry.ColorType} Outline", entry.Color)
                {
                    OutlineColor = entry.OutlineColor,
                    OutlineWidth = entry.OutlineWidth,
                },
            });
        }

        return table;
    }

    /// <summary>
    /// Gives the level its own bus settings, so changing them there leaves the level data as it
    /// was. The properties are copied by hand, so a new one on BusData must be added here or it
    /// keeps its default in the copy.
    /// </summary>
    private static BusData Copy(BusData b) => new() { Color = b.Color, Capacity = b.Capacity, Seats = b.Seats, MoveYAmount = b.MoveYAmount, Duration = b.Duration };
}
