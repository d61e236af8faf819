using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The bundled UI fonts (DejaVu Sans, regular and bold), loaded once at a large size with
/// mipmaps so they stay smooth when the canvas scales them down. If the files are missing the
/// window still runs with raylib's built-in font and says so once.
/// </summary>
internal sealed class FontSet : ITextMeasure, IDisposable
{
    private const int BaseSize = 64;

    private readonly bool _loaded;

    public FontSet(Action<string> report, bool lazy = true)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        var regular = Path.Combine(dir, "DejaVuSans.ttf");
        var bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            report($"window: the bundled font is missing from {dir}; using the built-in font");
            Regular = Raylib.GetFontDefault();
            Bold = Regular;
            return;
        }

        var codepoints = Codepoints();
        Regular = Load(regular, codepoints);
        Bold = Load(bold, codepoints);
        _loaded = true;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Letter spacing for a size, a touch open for readability.</summary>
    public static float Spacing(float size) => size * 0.01f;

    public Vector2 Measure(string text, float size, bool bold = false) =>
        text.Length == 0 ? new Vector2(0, size) : Raylib.MeasureTextEx(Get(bold), text, size, Spacing(size));

    public float Width(string text, float size, bool bold) => Measure(text, size, bold).X;

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold = false) =>
        Raylib.DrawTextEx(Get(bold), text, position, size, Spacing(size), color);

    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        // Punctuation, currency and a few symbols the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2715, 0x00D7]);
        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(Regular);
            Raylib.UnloadFont(Bold);
        }
    }
}
