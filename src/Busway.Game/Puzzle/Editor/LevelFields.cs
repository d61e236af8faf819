/*
 * Maps the names typed after "level set" to typed reads and writes on a level's data. Build fills
 * the table once through small factories (Int, Float, Bool, Colour, Vector, Text), which pair an
 * accessor with a parser and a range; Find searches that table. Names of single buses and cells
 * are first taken apart by the two TryParse methods: BusField then makes a field for one bus on
 * demand, while cell names are only split here and acted on by the caller. The fields hold no
 * level of their own, as the data is passed in at each Get or Set.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Busway.Game.Common;
using Busway.Game.Puzzle.Levels;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// The fields of <c>busway level set</c>: the board builder's (<c>GridCreator</c>), the bus
/// queue's (<c>BusManager</c>, and the <c>Bus</c> values that <c>CreateBus</c> gives a new bus),
/// the countdown's, and the level's own (name, camera, panel texts). Single buses and cells are
/// named as the level file and the scripts name them: <c>buses[2].capacity</c>, <c>GridPart 1,3</c>.
/// </summary>
internal static partial class LevelFields
{
    public static IReadOnlyList<LevelField> All { get; } = Build();

    /// <summary>Finds a field by its name, with or without its controller ("GridCreator.RowCount"); exact case first, then any case.</summary>
    public static LevelField? Find(string name)
    {
        // If two controllers ever shared a bare field name, the one listed first in Build would
        // win here, and the other would need its owner in front.
        var exact = All.FirstOrDefault(f => f.Name == name || $"{f.Owner}.{f.Name}" == name);
        if (exact is not null)
        {
            return exact;
        }

        // Ignoring case, both "rowcount" and "gridcreator.rowcount" find RowCount.
        var loose = All.Where(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals($"{f.Owner}.{f.Name}", name, StringComparison.OrdinalIgnoreCase)).ToList();
        // Several loose matches count as none, so an ambiguous name is refused instead of changing
        // a field by guesswork. A new field whose name differs from another only in case would
        // bring this about.
        return loose.Count == 1 ? loose[0] : null;
    }

    /// <summary>"buses[2].capacity" → (2, "capacity").</summary>
    public static bool TryParseBusField(string name, out int index, out string field)
    {
        var m = BusFieldPattern().Match(name);
        // The pattern allows at most four digits, so the number cannot exceed 9999 or overflow.
        // Whether the queue has such a bus is for the caller to check; -1 stands for no match.
        index = m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
        field = m.Success ? m.Groups[2].Value : string.Empty;
        return m.Success;
    }

    /// <summary>"GridPart 1,3" → (1, 3, ""); "GridPart 1,3.pipe" → (1, 3, "pipe").</summary>
    public static bool TryParseCellField(string name, out int row, out int column, out string field)
    {
        var m = CellFieldPattern().Match(name);
        row = m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
        column = m.Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : -1;
        // The part after the dot is optional, and an unmatched group reads as an empty string,
        // which the caller takes to mean the cell's passenger.
        field = m.Success ? m.Groups[3].Value : string.Empty;
        return m.Success;
    }

    /// <summary>
    /// The controller lines come from the table and follow its order. The bus, cell and arranging
    /// lines are written by hand, so a change to BusField, or to the names the editor accepts for
    /// cells and arranging, has to be repeated here.
    /// </summary>
    public static string Help() =>
        string.Join(Environment.NewLine, All.GroupBy(f => f.Owner).Select(g => $"  {g.Key}: {string.Join(", ", g.Select(f => f.Name))}"))
        + Environment.NewLine + "  one bus: buses[N].capacity, buses[N].seats, buses[N].ColorType, buses[N].moveYAmount, buses[N].duration"
        + Environment.NewLine + "  one cell: \"GridPart R,C\" COLOUR|empty (its passenger), \"GridPart R,C.ColorType\" COLOUR, \"GridPart R,C.pipe\" true|false (a feeder)"
        + Environment.NewLine + "  arranging: layout centre (centres the board and the slots and frames the camera), camera frame";

    /// <summary>
    /// Anchored at both ends and case-sensitive: "Buses[0].seats" does not match and ends as an
    /// unknown field. Any word is accepted after the dot, so that BusField can reject it with a
    /// message of its own.
    /// </summary>
    [GeneratedRegex(@"^buses\[(\d{1,4})\]\.(\w+)$")]
    private static partial Regex BusFieldPattern();

    /// <summary>
    /// Takes exactly one space after GridPart and none around the comma, so "GridPart 1, 3" does
    /// not match.
    /// </summary>
    [GeneratedRegex(@"^GridPart (\d{1,4}),(\d{1,4})(?:\.(\w+))?$")]
    private static partial Regex CellFieldPattern();

    /// <summary>
    /// The ranges here guard one value at a time; whether the values fit together is judged by the
    /// validator when the editor saves. Adding a line makes the field settable and lists it in
    /// Help, with no other code to touch.
    /// </summary>
    private static List<LevelField> Build()
    {
        // Also bounds RandomCharacterCount, whose limit is the cell count of the largest board,
        // one passenger to a cell.
        const int maxSide = PuzzleLevelValidator.MaxBoardSide;
        return
        [
            Vector("GridCreator", "StartTransform", d => d.GridCreator.StartTransform, (d, v) => d.GridCreator.StartTransform = v),
            Vector("GridCreator", "TargetTransform", d => d.GridCreator.TargetTransform, (d, v) => d.GridCreator.TargetTransform = v),
            Int("GridCreator", "RowCount", 0, maxSide, d => d.GridCreator.RowCount, (d, v) => d.GridCreator.RowCount = v),
            Int("GridCreator", "ColumnCount", 0, maxSide, d => d.GridCreator.ColumnCount, (d, v) => d.GridCreator.ColumnCount = v),
            Float("GridCreator", "DistanceBetweenGridParts", 0.05f, 20f, d => d.GridCreator.DistanceBetweenGridParts, (d, v) => d.GridCreator.DistanceBetweenGridParts = v),
            Int("GridCreator", "numberOfBusLineSlots", 0, PuzzleLevelValidator.MaxSlots, d => d.GridCreator.NumberOfBusLineSlots, (d, v) => d.GridCreator.NumberOfBusLineSlots = v),
            Float("GridCreator", "spacing", 0f, 20f, d => d.GridCreator.Spacing, (d, v) => d.GridCreator.Spacing = v),
            Vector("GridCreator", "busLineSlotsPoint", d => d.GridCreator.BusLineSlotsPoint, (d, v) => d.GridCreator.BusLineSlotsPoint = v),
            Int("GridCreator", "RandomCharacterCount", 0, maxSide * maxSide, d => d.GridCreator.RandomCharacterCount, (d, v) => d.GridCreator.RandomCharacterCount = v),
            Colour("GridCreator", "RandomCharacterColorType", d => d.GridCreator.RandomCharacterColorType, (d, v) => d.GridCreator.RandomCharacterColorType = v),

            Vector("BusManager", "position", d => d.BusManager.Position, (d, v) => d.BusManager.Position = v),
            Vector("BusManager", "destinationPoint", d => d.BusManager.DestinationPoint, (d, v) => d.BusManager.DestinationPoint = v),
            Vector("BusManager", "busExitPoint", d => d.BusManager.BusExitPoint, (d, v) => d.BusManager.BusExitPoint = v),
            Float("BusManager", "moveDuration", 0f, 60f, d => d.BusManager.MoveDuration, (d, v) => d.BusManager.MoveDuration = v),
            Colour("BusManager", "ColorType", d => d.BusManager.ColorType, (d, v) => d.BusManager.ColorType = v),

            // The bus template's values: what the next CreateBus gives its bus.
            Int("Bus", "capacity", 1, PuzzleLevelValidator.MaxCapacity, d => d.BusManager.BusPrefab.Capacity, (d, v) => SetCapacity(d.BusManager.BusPrefab, v)),
            Int("Bus", "seats", 1, PuzzleLevelValidator.MaxSeats, d => d.BusManager.BusPrefab.Seats, (d, v) => d.BusManager.BusPrefab.Seats = v),
            Float("Bus", "moveYAmount", -5f, 5f, d => d.BusManager.BusPrefab.MoveYAmount, (d, v) => d.BusManager.BusPrefab.MoveYAmount = v),
            Float("Bus", "duration", 0.01f, 30f, d => d.BusManager.BusPrefab.Duration, (d, v) => d.BusManager.BusPrefab.Duration = v),

            Float("ManagerTimer", "timeRemaining", 0.1f, PuzzleLevelValidator.MaxSeconds, d => d.Timer.TimeRemaining, (d, v) => d.Timer.TimeRemaining = v),
            Bool("ManagerGrid", "PreventSelection", d => d.PreventSelection, (d, v) => d.PreventSelection = v),

            Text("level", "name", d => d.Name, (d, v) => d.Name = v),
            Vector("level", "camera.position", d => d.Camera.Position, (d, v) => d.Camera.Position = v),
            Vector("level", "camera.euler", d => d.Camera.Euler, (d, v) => d.Camera.Euler = v),
            Float("level", "camera.fieldOfView", 5f, 150f, d => d.Camera.FieldOfView, (d, v) => d.Camera.FieldOfView = v),
            Text("level", "panels.complete.title", d => d.Panels.Complete.Title, (d, v) => d.Panels.Complete.Title = v),
            Text("level", "panels.complete.message", d => d.Panels.Complete.Message, (d, v) => d.Panels.Complete.Message = v),
            Text("level", "panels.fail.title", d => d.Panels.Fail.Title, (d, v) => d.Panels.Fail.Title = v),
            Text("level", "panels.fail.message", d => d.Panels.Fail.Message, (d, v) => d.Panels.Fail.Message = v),
            Text("level", "panels.timeOut.title", d => d.Panels.TimeOut.Title, (d, v) => d.Panels.TimeOut.Title = v),
            Text("level", "panels.timeOut.message", d => d.Panels.TimeOut.Message, (d, v) => d.Panels.TimeOut.Message = v),
            Text("level", "panels.timerIntro.title", d => d.Panels.TimerIntro.Title, (d, v) => d.Panels.TimerIntro.Title = v),
            Text("level", "panels.timerIntro.message", d => d.Panels.TimerIntro.Message, (d, v) => d.Panels.TimerIntro.Message = v),
        ];
    }

    /// <summary>The fields of one bus of the queue (<c>buses[N].…</c>).</summary>
    public static LevelField? BusField(int index, string name)
    {
        // Finds the bus when an accessor runs, in whichever level is passed in, and does not check
        // the index. The caller must compare it with the queue's length before using Get or Set.
        BusData Of(PuzzleLevelData d) => d.Buses[index];
        // Exact case only, unlike Find. "color" is accepted as a second name for ColorType, and an
        // unknown name gives null for the caller to report.
        return name switch
        {
            "capacity" => Int("Bus", name, 1, PuzzleLevelValidator.MaxCapacity, d => Of(d).Capacity, (d, v) => SetCapacity(Of(d), v)),
            "seats" => Int("Bus", name, 1, PuzzleLevelValidator.MaxSeats, d => Of(d).Seats, (d, v) => Of(d).Seats = v),
            "ColorType" or "color" => Colour("Bus", name, d => Of(d).Color, (d, v) => Of(d).Color = v),
            "moveYAmount" => Float("Bus", name, -5f, 5f, d => Of(d).MoveYAmount, (d, v) => Of(d).MoveYAmount = v),
            "duration" => Float("Bus", name, 0.01f, 30f, d => Of(d).Duration, (d, v) => Of(d).Duration = v),
            _ => null,
        };
    }

    // A bus model has a seat place per passenger unless the level gives it more: raising the
    // capacity brings the seats along, so "set capacity 4" alone makes a sound bus.
    private static void SetCapacity(BusData bus, int capacity)
    {
        // Seats follow when they would be too few or when they matched the old capacity. From
        // capacity 3 with 3 seats, 4 gives 4 seats and 2 gives 2; with 5 seats, capacity 4 leaves
        // the 5 alone and capacity 6 raises them to 6.
        if (bus.Seats < capacity || bus.Seats == bus.Capacity)
        {
            bus.Seats = capacity;
        }

        // Written last because the test above needs the old capacity. Set earlier, lowering 3 to 2
        // on a bus with 3 seats would no longer see them as matching and would leave 3 seats.
        bus.Capacity = capacity;
    }

    /// <summary>
    /// The same limits feed both the description and the parser, so the two cannot disagree. The
    /// setter runs only on a value that passed, which is how a refused change leaves the level
    /// alone; the other factories that parse keep the same rule.
    /// </summary>
    private static LevelField Int(string owner, string name, int min, int max, Func<PuzzleLevelData, int> get, Action<PuzzleLevelData, int> set) =>
        new(name, owner, $"a whole number from {min} to {max}", d => get(d).ToString(CultureInfo.InvariantCulture), (d, text) =>
        {
            var error = EditorValue.Int(text, min, max, out var v);
            if (error is null)
            {
                set(d, v);
            }

            return error;
        });

    /// <summary>
    /// Values and limits are printed through EditorValue.Format, so reports and range descriptions
    /// write numbers the same way.
    /// </summary>
    private static LevelField Float(string owner, string name, float min, float max, Func<PuzzleLevelData, float> get, Action<PuzzleLevelData, float> set) =>
        new(name, owner, $"a number from {EditorValue.Format(min)} to {EditorValue.Format(max)}", d => EditorValue.Format(get(d)), (d, text) =>
        {
            var error = EditorValue.Float(text, min, max, out var v);
            if (error is null)
            {
                set(d, v);
            }

            return error;
        });

    /// <summary>
    /// Spelled out in lower case to match the description, since bool.ToString would give "True"
    /// and "False".
    /// </summary>
    private static LevelField Bool(string owner, string name, Func<PuzzleLevelData, bool> get, Action<PuzzleLevelData, bool> set) =>
        new(name, owner, "true or false", d => get(d) ? "true" : "false", (d, text) =>
        {
            var error = EditorValue.Bool(text, out var v);
            if (error is null)
            {
                set(d, v);
            }

            return error;
        });

    /// <summary>
    /// The colour names in the description are typed by hand and need updating if ColorType
    /// changes.
    /// </summary>
    private static LevelField Colour(string owner, string name, Func<PuzzleLevelData, ColorType> get, Action<PuzzleLevelData, ColorType> set) =>
        new(name, owner, "a colour (Red, Blue, Yellow, Green, Purple, Orange)", d => get(d).ToString(), (d, text) =>
        {
            var error = EditorValue.Colour(text, out var v);
            if (error is null)
            {
                set(d, v);
            }

            return error;
        });

    /// <summary>
    /// A position is replaced as a whole; there is no way to set a single axis through this field.
    /// </summary>
    private static LevelField Vector(string owner, string name, Func<PuzzleLevelData, System.Numerics.Vector3> get, Action<PuzzleLevelData, System.Numerics.Vector3> set) =>
        new(name, owner, "a position x,y,z", d => EditorValue.Format(get(d)), (d, text) =>
        {
            var error = EditorValue.Vector(text, out var v);
            if (error is null)
            {
                set(d, v);
            }

            return error;
        });

    private static LevelField Text(string owner, string name, Func<PuzzleLevelData, string> get, Action<PuzzleLevelData, string> set) =>
        new(name, owner, "a text", get, (d, text) =>
        {
            // Blank text is refused, but anything else is stored as typed, with leading and
            // trailing spaces kept.
            if (string.IsNullOrWhiteSpace(text))
            {
                return "an empty text";
            }

            set(d, text);
            return null;
        });
}
