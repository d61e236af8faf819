/*
 * Decodes a picture through raylib into a managed byte array, so that tests can sample it without
 * holding native memory. Load is the only way to get an instance; Mean and DistinctColours both
 * read pixels through At. Alpha is dropped, and rows run from the top down.
 */
using Raylib_cs;

namespace Busway.Desktop.Tests.Window;

/// <summary>A PNG written by the window, read back as RGB pixels (raylib decodes it; no window is needed for that).</summary>
public sealed class Screenshot
{
    /// <summary>
    /// Three bytes a pixel, row after row without padding, so the length is Width * Height * 3.
    /// </summary>
    private readonly byte[] _rgb;

    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            // raylib reports a failed load as an empty image and not as an exception, so it is
            // turned into one here.
            if (image.Width == 0)
            {
                throw new InvalidDataException($"{path} is not a readable PNG");
            }

            var rgb = new byte[image.Width * image.Height * 3];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // In a 1280-wide image pixel (2, 1) starts at (1280 + 2) * 3 = 3846.
                    var i = ((y * image.Width) + x) * 3;
                    rgb[i] = c.R;
                    rgb[i + 1] = c.G;
                    rgb[i + 2] = c.B;
                }
            }

            return new Screenshot(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Callers keep x and y inside the image: x equal to Width would give the first pixel of
        // the next row.
        var i = ((y * Width) + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Mean colour of the square of half-size <paramref name="half"/> around a pixel (clipped to the image).</summary>
    public (double R, double G, double B) Mean(int cx, int cy, int half)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = Math.Max(0, cy - half); y <= Math.Min(Height - 1, cy + half); y++)
        {
            for (var x = Math.Max(0, cx - half); x <= Math.Min(Width - 1, cx + half); x++)
            {
                var (pr, pg, pb) = At(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }

        // Half-size 3 averages 49 pixels away from the edges. A square wholly outside the image
        // leaves n at 0 and the result is NaN.
        return (r / n, g / n, b / n);
    }

    /// <summary>How many different colours appear, counted on a coarse grid of samples.</summary>
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b) = At(x, y);
                // Packs the colour into one integer, so equal keys mean exactly equal colours. A
                // 1280x720 picture at step 4 gives 57,600 samples.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }
}
