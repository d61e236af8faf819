using System.Runtime.CompilerServices;
using Busway.Platform.UI;

namespace Busway.Platform.Rendering;

/// <summary>
/// The laid-out lines of every text drawn, kept with the text (and let go with it), so the UI
/// pass breaks and measures a text only when it changed.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly ConditionalWeakTable<Text, TextBlock> _blocks = [];

    /// <summary>The lines of <paramref name="text"/> at <paramref name="size"/> pixels, wrapped to <paramref name="maxWidth"/> when it wraps.</summary>
    public TextBlock Get(Text text, float size, float maxWidth, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (!_blocks.TryGetValue(text, out var block))
        {
            block = new TextBlock();
            _blocks.Add(text, block);
        }

        block.Refresh(text.Value, text.Wrap, maxWidth, size, text.Bold, measure);
        return block;
    }
}
