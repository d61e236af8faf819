using System.Numerics;
using Busway.Platform.UI;

namespace Busway.Platform.Rendering;

/// <summary>
/// One text's lines as last wrapped and measured, kept until the text, its size, face or the
/// width it wraps in changes, so a steady HUD is laid out without breaking or measuring a thing.
/// Where each line goes is worked out on the spot from the rect, which may move every frame.
/// </summary>
public sealed class TextBlock
{
    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private readonly Func<string, float> _measureLine;
    private ITextMeasure? _measure;
    private string? _value;
    private bool _wrap;
    private float _maxWidth;
    private float _size;
    private bool _bold;

    internal TextBlock()
    {
        _measureLine = s => _measure!.Width(s, _size, _bold);
    }

    public int Count => _lines.Count;

    public string Line(int index) => _lines[index];

    public float Width(int index) => _widths[index];

    /// <summary>Top-left corner of line <paramref name="index"/> in <paramref name="rect"/>, as <see cref="TextLayout.Place"/> puts it.</summary>
    public Vector2 At(int index, UiRect rect, TextAlignment alignment, float lineHeight)
    {
        var top = rect.Y + ((rect.Height - (_lines.Count * lineHeight)) * alignment.Vertical());
        return new Vector2(rect.X + ((rect.Width - _widths[index]) * alignment.Horizontal()), top + (index * lineHeight));
    }

    internal void Refresh(string value, bool wrap, float maxWidth, float size, bool bold, ITextMeasure measure)
    {
        // The width only matters to wrapped text; a plain label keeps its lines while its rect resizes.
        var width = wrap ? maxWidth : 0f;
        if (ReferenceEquals(measure, _measure) && _wrap == wrap && _maxWidth == width && _size == size && _bold == bold &&
            string.Equals(value, _value, StringComparison.Ordinal))
        {
            return;
        }

        _measure = measure;
        _value = value;
        _wrap = wrap;
        _maxWidth = width;
        _size = size;
        _bold = bold;
        _lines.Clear();
        _widths.Clear();
        if (value.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            var whole = measure.Width(value, size, bold);
            if (!wrap || maxWidth <= 0 || whole <= maxWidth)
            {
                _lines.Add(value);
                _widths.Add(whole);
                return;
            }
        }

        _lines.AddRange(TextLayout.Lines(value, wrap, maxWidth, _measureLine));
        foreach (var line in _lines)
        {
            _widths.Add(measure.Width(line, size, bold));
        }
    }
}
