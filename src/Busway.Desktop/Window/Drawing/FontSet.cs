using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The bundled UI fonts (DejaVu Sans, regular and bold), loaded once at a large size with
/// mipmaps so they stay smooth when the canvas scales them down. If the files are missing the
/// window still runs with raylib's built-in font and says so once.
/// <para>
/// Rasterising the glyphs is most of a font's load time and needs no graphics context, so the
/// window starts it on workers (<see cref="BeginLoading"/>, one per font) before it opens; the
/// mipmaps are made there too, so only the texture upload is left for the main thread once the
/// window is up.
/// </para>
/// </summary>
internal sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    private const int BaseSize = 64;

    // What raylib pads each glyph with in a TTF atlas.
    private const int GlyphPadding = 4;

    private readonly bool _loaded;

    /// <summary>Loads both fonts on the calling thread (which must have the window's graphics context).</summary>
    public FontSet(Action<string> report)
        : this(report, BeginLoading(onWorker: false))
    {
    }

    /// <summary>Finishes fonts whose glyphs <paramref name="loading"/> prepared; the upload happens here.</summary>
    public FontSet(Action<string> report, Task<Rasterised?> loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        var rasterised = loading.GetAwaiter().GetResult();
        if (rasterised is null)
        {
            report($"window: the bundled font is missing from {FontDirectory}; using the built-in font");
            Regular = Raylib.GetFontDefault();
            Bold = Regular;
            return;
        }

        Regular = Upload(rasterised.Regular);
        Bold = Upload(rasterised.Bold);
        _loaded = true;
    }

    private static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Reads and rasterises both fonts, on a worker unless told otherwise; null when the files are missing.</summary>
    public static Task<Rasterised?> BeginLoading(bool onWorker = true)
    {
        var regular = Path.Combine(FontDirectory, "DejaVuSans.ttf");
        var bold = Path.Combine(FontDirectory, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            return Task.FromResult<Rasterised?>(null);
        }

        var codepoints = Codepoints();
        if (!onWorker)
        {
            return Task.FromResult<Rasterised?>(new Rasterised(Rasterise(regular, codepoints, mipmaps: false), Rasterise(bold, codepoints, mipmaps: false)));
        }

        // One worker per font: each is most of a core's work for a while.
        // Their mipmaps are made there too: the graphics driver's own pass is slow the first time.
        var regularGlyphs = Task.Run(() => Rasterise(regular, codepoints, mipmaps: true));
        var boldGlyphs = Task.Run(() => Rasterise(bold, codepoints, mipmaps: true));
        return Task.WhenAll(regularGlyphs, boldGlyphs).ContinueWith<Rasterised?>(
            _ => new Rasterised(regularGlyphs.GetAwaiter().GetResult(), boldGlyphs.GetAwaiter().GetResult()),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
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

    /// <summary>What raylib's TTF loader does before it touches the GPU: glyph bitmaps packed into one atlas image.</summary>
    private static Glyphs Rasterise(string path, int[] codepoints, bool mipmaps)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);

        // As raylib does: each glyph's image becomes its cut of the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        if (mipmaps)
        {
            Raylib.ImageMipmaps(&atlas);
        }

        return new Glyphs((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private static Font Upload(Glyphs g)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = g.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(g.Atlas),
            Recs = (Rectangle*)g.Recs,
            Glyphs = (GlyphInfo*)g.Info,
        };
        Raylib.UnloadImage(g.Atlas);
        if (font.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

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

    /// <summary>One font's glyphs and atlas, made off the main thread (pointers into raylib's memory).</summary>
    internal sealed record Glyphs(nint Info, nint Recs, int Count, Image Atlas);

    internal sealed record Rasterised(Glyphs Regular, Glyphs Bold);

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(Regular);
            Raylib.UnloadFont(Bold);
        }
    }
}
