namespace Busway.Platform.UI;

/// <summary>
/// One axis of a stack's box inside the parent's rect. A box whose size is not known while the
/// screen is built (a stack over a stretched panel) keeps margins from both edges; a slot of a
/// known length is held against the edge it was counted from, or against the middle, so what is
/// placed in it is anchored there and follows the parent as the parent's rect does.
/// </summary>
internal readonly record struct StackSpan(StackSpan.Kind From, float A, float B)
{
    internal enum Kind
    {
        /// <summary>The parent's whole extent less <see cref="A"/> at the start and <see cref="B"/> at the end.</summary>
        Margins,

        /// <summary><see cref="B"/> long, starting <see cref="A"/> after the parent's start.</summary>
        Start,

        /// <summary><see cref="B"/> long, starting <see cref="A"/> from the parent's middle.</summary>
        Middle,

        /// <summary><see cref="B"/> long, ending <see cref="A"/> before the parent's end.</summary>
        End,
    }

    public static StackSpan Whole(float start, float end) => new(Kind.Margins, start, end);

    /// <summary>The span less <paramref name="start"/> and <paramref name="end"/>.</summary>
    public StackSpan Inset(float start, float end) => From switch
    {
        Kind.Margins => new(Kind.Margins, A + start, B + end),
        Kind.End => new(Kind.End, A + end, B - start - end),
        _ => new(From, A + start, B - start - end),
    };

    /// <summary>
    /// The piece <paramref name="length"/> long that begins <paramref name="offset"/> into the
    /// span, counted from its start or (<paramref name="fromEnd"/>) from its end.
    /// </summary>
    public StackSpan Slot(float offset, float length, bool fromEnd) => (From, fromEnd) switch
    {
        (Kind.Margins, false) => new(Kind.Start, A + offset, length),
        (Kind.Margins, true) => new(Kind.End, B + offset, length),
        (Kind.End, false) => new(Kind.End, A + B - offset - length, length),
        (Kind.End, true) => new(Kind.End, A + offset, length),
        (_, false) => new(From, A + offset, length),
        (_, true) => new(From, A + B - offset - length, length),
    };

    /// <summary>
    /// Where an item <paramref name="size"/> long goes in this span: the point of the parent it is
    /// anchored to (0 start, 1 middle, 2 end) and the anchored position along this axis.
    /// </summary>
    public (int Anchor, float Position) Place(float size, StackAlignment align) => (From, align) switch
    {
        (Kind.Margins, StackAlignment.Start) => (0, A),
        (Kind.Margins, StackAlignment.Center) => (1, (A - B) / 2f),
        (Kind.Margins, _) => (2, -B),
        (Kind.Start, StackAlignment.Start) => (0, A),
        (Kind.Start, StackAlignment.Center) => (0, A + ((B - size) / 2f)),
        (Kind.Start, _) => (0, A + B - size),
        (Kind.Middle, StackAlignment.Start) => (1, A + (size / 2f)),
        (Kind.Middle, StackAlignment.Center) => (1, A + (B / 2f)),
        (Kind.Middle, _) => (1, A + B - (size / 2f)),
        (_, StackAlignment.Start) => (2, -(A + B - size)),
        (_, StackAlignment.Center) => (2, -(A + ((B - size) / 2f))),
        _ => (2, -A),
    };

    /// <summary>A piece <paramref name="length"/> long placed in this span as an item would be.</summary>
    public StackSpan Part(float length, StackAlignment align)
    {
        var (anchor, position) = Place(length, align);
        return anchor switch
        {
            0 => new(Kind.Start, position, length),
            1 => new(Kind.Middle, position - (length / 2f), length),
            _ => new(Kind.End, -position, length),
        };
    }
}
