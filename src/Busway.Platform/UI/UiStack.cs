namespace Busway.Platform.UI;

/// <summary>
/// Lays a screen's items out one after another, down a column or along a row, inside a box of
/// the parent they are created under: padding keeps the box's edges free, a spacing goes between
/// items, and the alignment puts each item against the box's start, its middle or its end across
/// the stack. A stack hands out the <see cref="Placement"/> of each next item, so the builder
/// still creates the objects itself, in the order and under the parent it always did: the tree,
/// the draw order and the focus order are what the builder writes, only the numbers come from
/// here. <see cref="Row"/> and <see cref="Column"/> open a stack over the next slot, so a
/// settings row of a button, a slider and a value is one slot of a column.
/// <code>
/// var rows = UiStack.Vertical(new UiPadding(20f, 16f, 20f, 16f), spacing: 8f);
/// UiFactory.Text(card, "Caption", "Sound", rows.Add(500f, 36f));
/// var music = rows.Row(56f, spacing: 30f);
/// UiFactory.Button(card, "Music Button", "Music", music.Add(150f, 56f));
/// </code>
/// Positions are anchored to the edge they are counted from (or the middle), so a stack over a
/// stretched parent stays right when the parent's rect changes with the window.
/// </summary>
public sealed class UiStack
{
    private readonly StackSpan _main;
    private readonly StackSpan _cross;
    private readonly bool _fromEnd;
    private float _used;
    private bool _any;

    private UiStack(StackAxis axis, StackSpan main, StackSpan cross, float spacing, StackAlignment alignment, bool fromEnd)
    {
        Axis = axis;
        _main = main;
        _cross = cross;
        Spacing = spacing;
        Alignment = alignment;
        _fromEnd = fromEnd;
    }

    public StackAxis Axis { get; }

    /// <summary>Space between two items, unless an item asks for its own gap.</summary>
    public float Spacing { get; }

    /// <summary>Where items sit across the stack, unless an item asks otherwise.</summary>
    public StackAlignment Alignment { get; }

    /// <summary>How much of the stack's length its items and gaps take so far.</summary>
    public float Length => _used;

    /// <summary>
    /// How long a box that fits the items so far is, padding included: what a card laid out by
    /// this stack is sized to, so one more row makes the card taller instead of running out of it.
    /// </summary>
    public float Extent => _main.From == StackSpan.Kind.Margins ? _main.A + _used + _main.B : _used;

    /// <summary>
    /// A column over the parent's whole rect less <paramref name="padding"/>; with
    /// <paramref name="fromEnd"/> its first item sits at the bottom and the next ones above it.
    /// A column of a known <paramref name="length"/> (<see cref="LengthOf"/>) can instead be
    /// placed by <paramref name="justify"/>: centred in the parent, or against its end.
    /// </summary>
    public static UiStack Vertical(UiPadding padding = default, float spacing = 0f, StackAlignment alignment = StackAlignment.Start, bool fromEnd = false, StackAlignment justify = StackAlignment.Start, float? length = null) =>
        new(StackAxis.Vertical, Main(StackSpan.Whole(padding.Top, padding.Bottom), justify, length), StackSpan.Whole(padding.Left, padding.Right), spacing, alignment, fromEnd);

    /// <summary>
    /// A row over the parent's whole rect less <paramref name="padding"/>; with
    /// <paramref name="fromEnd"/> its first item sits at the right and the next ones left of it.
    /// A row of a known <paramref name="length"/> can be centred or put at the end by <paramref name="justify"/>.
    /// </summary>
    public static UiStack Horizontal(UiPadding padding = default, float spacing = 0f, StackAlignment alignment = StackAlignment.Start, bool fromEnd = false, StackAlignment justify = StackAlignment.Start, float? length = null) =>
        new(StackAxis.Horizontal, Main(StackSpan.Whole(padding.Left, padding.Right), justify, length), StackSpan.Whole(padding.Top, padding.Bottom), spacing, alignment, fromEnd);

    /// <summary>
    /// The next item, <paramref name="width"/> by <paramref name="height"/>, after
    /// <paramref name="gap"/> (the stack's spacing when not given; none before the first item),
    /// placed across the stack by <paramref name="align"/> (the stack's alignment when not given).
    /// </summary>
    public Placement Add(float width, float height, float? gap = null, StackAlignment? align = null)
    {
        var vertical = Axis == StackAxis.Vertical;
        var slot = Next(vertical ? height : width, gap);
        var (mainAnchor, mainAt) = slot.Place(vertical ? height : width, StackAlignment.Start);
        var (crossAnchor, crossAt) = _cross.Place(vertical ? width : height, align ?? Alignment);
        return vertical
            ? Placement.At((UiAnchor)((mainAnchor * 3) + crossAnchor), crossAt, mainAt, width, height)
            : Placement.At((UiAnchor)((crossAnchor * 3) + mainAnchor), mainAt, crossAt, width, height);
    }

    /// <summary>Leaves <paramref name="length"/> free before the next item (on top of its gap).</summary>
    public void Skip(float length) => _used += length;

    /// <summary>
    /// A row over the next slot, <paramref name="size"/> long along this stack. In a column the
    /// slot is a band as wide as the column (or <paramref name="across"/> wide, placed by
    /// <paramref name="align"/>); in a row it is a cell of the row, laid out left to right.
    /// Items of the new row are centred across it unless <paramref name="alignment"/> says otherwise.
    /// </summary>
    public UiStack Row(float size, float spacing = 0f, StackAlignment alignment = StackAlignment.Center, float? gap = null, float? across = null, StackAlignment? align = null, bool fromEnd = false) =>
        Open(StackAxis.Horizontal, size, spacing, alignment, gap, across, align, fromEnd);

    /// <summary>A column over the next slot, <paramref name="size"/> long along this stack (see <see cref="Row"/>).</summary>
    public UiStack Column(float size, float spacing = 0f, StackAlignment alignment = StackAlignment.Start, float? gap = null, float? across = null, StackAlignment? align = null, bool fromEnd = false) =>
        Open(StackAxis.Vertical, size, spacing, alignment, gap, across, align, fromEnd);

    /// <summary>How long <paramref name="count"/> items of <paramref name="size"/> are with <paramref name="spacing"/> between them.</summary>
    public static float LengthOf(int count, float size, float spacing) => count <= 0 ? 0f : (count * size) + ((count - 1) * spacing);

    private static StackSpan Main(StackSpan whole, StackAlignment justify, float? length) =>
        length is { } l ? whole.Part(l, justify)
        : justify == StackAlignment.Start ? whole
        : throw new ArgumentException("a centred or end-justified stack needs its length", nameof(length));

    private UiStack Open(StackAxis axis, float size, float spacing, StackAlignment alignment, float? gap, float? across, StackAlignment? align, bool fromEnd)
    {
        var slot = Next(size, gap);
        var side = across is { } a ? _cross.Part(a, align ?? Alignment) : _cross;

        // The slot is this stack's piece along its axis; the new stack runs along its own axis.
        var (along, over) = axis == Axis ? (slot, side) : (side, slot);
        return new UiStack(axis, along, over, spacing, alignment, fromEnd);
    }

    private StackSpan Next(float size, float? gap)
    {
        if (_any)
        {
            _used += gap ?? Spacing;
        }
        else if (gap is { } first)
        {
            _used += first;
        }

        var slot = _main.Slot(_used, size, _fromEnd);
        _used += size;
        _any = true;
        return slot;
    }
}
