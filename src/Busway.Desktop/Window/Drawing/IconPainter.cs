/*
 * Paints small named symbols straight to the screen from raylib circles, rings, lines, rectangles
 * and triangles, so no image is loaded for them. Draw turns the given rectangle into a centre and
 * one size, and a single switch on the name issues the shapes as fractions of that size; the
 * star's points are worked out in Star, and the darker tones come from Shade. Nothing is kept
 * between calls. Later shapes cover earlier ones, so the order within a case is part of the
 * picture, and Draw has to be called while a raylib frame or texture is being drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Icons drawn in code for images whose sprite is "icon:NAME" (coin, star, heart, triangle, diamond, play, pause,
/// check, close, gear, bus, person, lock, sound, music, home, arrow-left, arrow-right, clock, fuel).
/// Unknown names draw a rounded square so a typo shows instead of vanishing.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The name comes without the "icon:" prefix and is matched exactly, case included, so "Coin"
    /// takes the default branch. Y grows downwards, so a negative Y offset moves a part up.
    /// </summary>
    public static void Draw(ReadOnlySpan<char> name, Rectangle r, Raylib_cs.Color c)
    {
        // The shorter side sets the scale, so an icon keeps its proportions in an oblong: in 80 by
        // 40, s is 40 and the icon sits in the middle 40 by 40.
        var s = MathF.Min(r.Width, r.Height);
        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        var dark = Shade(c, 0.7f);
        switch (name)
        {
            case "coin":
                Raylib.DrawCircleV(centre, s * 0.48f, dark);
                // The face is smaller than the dark disc and raised a little, so the rim is
                // uneven: at s = 100 it shows 1 pixel at the top and 7 at the bottom, which reads
                // as the coin's thickness.
                Raylib.DrawCircleV(centre - new Vector2(0, s * 0.03f), s * 0.44f, c);
                Raylib.DrawRing(centre - new Vector2(0, s * 0.03f), s * 0.3f, s * 0.35f, 0, 360, 32, Shade(c, 0.85f));
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.06f), centre.Y - (s * 0.2f), s * 0.12f, s * 0.34f), 0.5f, 4, dark);
                break;
            case "star":
                Star(centre, s * 0.5f, s * 0.22f, c);
                break;
            case "heart":
                Raylib.DrawCircleV(centre + new Vector2(-s * 0.2f, -s * 0.1f), s * 0.24f, c);
                Raylib.DrawCircleV(centre + new Vector2(s * 0.2f, -s * 0.1f), s * 0.24f, c);
                // The triangle's top edge runs through both lobes, filling the space between them
                // and tapering to the point below.
                Raylib.DrawTriangle(centre + new Vector2(-s * 0.43f, -s * 0.02f), centre + new Vector2(0, s * 0.45f), centre + new Vector2(s * 0.43f, -s * 0.02f), c);
                break;
            case "triangle":
                Raylib.DrawTriangle(centre + new Vector2(0, -s * 0.42f), centre + new Vector2(-s * 0.46f, s * 0.36f), centre + new Vector2(s * 0.46f, s * 0.36f), c);
                break;
            case "diamond":
                // Two halves share the vertical diagonal. Each lists its corners counter-clockwise
                // on screen, because raylib culls a triangle wound the other way.
                Raylib.DrawTriangle(centre + new Vector2(0, -s * 0.48f), centre + new Vector2(-s * 0.38f, 0), centre + new Vector2(0, s * 0.48f), c);
                Raylib.DrawTriangle(centre + new Vector2(0, -s * 0.48f), centre + new Vector2(0, s * 0.48f), centre + new Vector2(s * 0.38f, 0), c);
                break;
            case "play":
                Raylib.DrawTriangle(centre + new Vector2(-s * 0.28f, -s * 0.38f), centre + new Vector2(-s * 0.28f, s * 0.38f), centre + new Vector2(s * 0.38f, 0), c);
                break;
            case "pause":
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.32f), centre.Y - (s * 0.36f), s * 0.22f, s * 0.72f), 0.3f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X + (s * 0.1f), centre.Y - (s * 0.36f), s * 0.22f, s * 0.72f), 0.3f, 4, c);
                break;
            case "check":
                Raylib.DrawLineEx(centre + new Vector2(-s * 0.34f, 0), centre + new Vector2(-s * 0.1f, s * 0.26f), s * 0.14f, c);
                // Starts slightly left of where the first stroke ends, so the square-ended lines
                // overlap and leave no notch at the corner.
                Raylib.DrawLineEx(centre + new Vector2(-s * 0.14f, s * 0.26f), centre + new Vector2(s * 0.36f, -s * 0.28f), s * 0.14f, c);
                break;
            case "close":
                Raylib.DrawLineEx(centre + new Vector2(-s * 0.3f, -s * 0.3f), centre + new Vector2(s * 0.3f, s * 0.3f), s * 0.14f, c);
                Raylib.DrawLineEx(centre + new Vector2(s * 0.3f, -s * 0.3f), centre + new Vector2(-s * 0.3f, s * 0.3f), s * 0.14f, c);
                break;
            case "gear":
                for (var i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart. They start inside the disc drawn next, which
                    // hides their inner ends and leaves 0.13 of s showing.
                    var a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(centre + (d * s * 0.2f), centre + (d * s * 0.46f), s * 0.16f, c);
                }

                Raylib.DrawCircleV(centre, s * 0.33f, c);
                Raylib.DrawCircleV(centre, s * 0.14f, dark);
                break;
            case "bus":
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.42f), centre.Y - (s * 0.3f), s * 0.84f, s * 0.5f), 0.3f, 6, c);
                for (var i = 0; i < 3; i++)
                {
                    // Windows are 0.18 wide at a pitch of 0.24, leaving gaps of 0.06; the third
                    // ends at 0.32, inside the body's edge at 0.42.
                    Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.34f) + (i * s * 0.24f), centre.Y - (s * 0.22f), s * 0.18f, s * 0.16f), 0.3f, 4, dark);
                }

                Raylib.DrawCircleV(centre + new Vector2(-s * 0.24f, s * 0.22f), s * 0.1f, dark);
                Raylib.DrawCircleV(centre + new Vector2(s * 0.24f, s * 0.22f), s * 0.1f, dark);
                break;
            case "person":
                // The head's lowest point is at -0.02 and the shoulders begin at 0.02, so a thin
                // gap separates them.
                Raylib.DrawCircleV(centre - new Vector2(0, s * 0.2f), s * 0.18f, c);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.3f), centre.Y + (s * 0.02f), s * 0.6f, s * 0.42f), 0.6f, 8, c);
                break;
            case "lock":
                // Angles are in degrees and run clockwise on screen from the right, so 180 to 360
                // is the upper half. Its ends lie level with the top of the body.
                Raylib.DrawRing(centre - new Vector2(0, s * 0.1f), s * 0.16f, s * 0.26f, 180, 360, 16, c);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.32f), centre.Y - (s * 0.1f), s * 0.64f, s * 0.5f), 0.25f, 6, c);
                Raylib.DrawCircleV(centre + new Vector2(0, s * 0.12f), s * 0.07f, dark);
                break;
            case "sound":
                Raylib.DrawRectangleV(centre + new Vector2(-s * 0.36f, -s * 0.12f), new Vector2(s * 0.18f, s * 0.24f), c);
                // The horn is a four-sided shape split into two triangles along one diagonal; it
                // starts 0.02 inside the box so no seam shows.
                Raylib.DrawTriangle(centre + new Vector2(-s * 0.2f, -s * 0.12f), centre + new Vector2(-s * 0.2f, s * 0.12f), centre + new Vector2(s * 0.05f, s * 0.34f), c);
                Raylib.DrawTriangle(centre + new Vector2(-s * 0.2f, -s * 0.12f), centre + new Vector2(s * 0.05f, s * 0.34f), centre + new Vector2(s * 0.05f, -s * 0.34f), c);
                // Both arcs span 50 degrees either side of straight right, centred on the horn's
                // mouth.
                Raylib.DrawRing(centre + new Vector2(s * 0.05f, 0), s * 0.2f, s * 0.26f, -50, 50, 10, c);
                Raylib.DrawRing(centre + new Vector2(s * 0.05f, 0), s * 0.34f, s * 0.4f, -50, 50, 12, c);
                break;
            case "music":
                Raylib.DrawCircleV(centre + new Vector2(-s * 0.14f, s * 0.24f), s * 0.14f, c);
                Raylib.DrawRectangleV(centre + new Vector2(-s * 0.03f, -s * 0.36f), new Vector2(s * 0.08f, s * 0.6f), c);
                Raylib.DrawTriangle(centre + new Vector2(-s * 0.03f, -s * 0.36f), centre + new Vector2(s * 0.3f, -s * 0.18f), centre + new Vector2(-s * 0.03f, -s * 0.16f), c);
                break;
            case "home":
                Raylib.DrawTriangle(centre + new Vector2(0, -s * 0.44f), centre + new Vector2(-s * 0.44f, -s * 0.02f), centre + new Vector2(s * 0.44f, -s * 0.02f), c);
                // The walls begin slightly above the roof's base to close the seam, and end at
                // 0.4, where the door ends too.
                Raylib.DrawRectangleV(centre + new Vector2(-s * 0.3f, -s * 0.04f), new Vector2(s * 0.6f, s * 0.44f), c);
                Raylib.DrawRectangleV(centre + new Vector2(-s * 0.08f, s * 0.14f), new Vector2(s * 0.16f, s * 0.26f), dark);
                break;
            case "arrow-left":
            case "arrow-right":
                // One drawing serves both arrows, with dir flipping X.
                var dir = name is "arrow-left" ? -1f : 1f;
                Raylib.DrawLineEx(centre + new Vector2(-dir * s * 0.34f, 0), centre + new Vector2(dir * s * 0.1f, 0), s * 0.16f, c);
                // Flipping X alone would reverse the winding and the left arrow's head would be
                // culled, so dir flips Y as well, which swaps the two base corners.
                Raylib.DrawTriangle(
                    centre + new Vector2(dir * s * 0.4f, 0),
                    centre + new Vector2(dir * s * 0.02f, dir * -s * 0.32f),
                    centre + new Vector2(dir * s * 0.02f, dir * s * 0.32f),
                    c);
                break;
            case "clock":
                Raylib.DrawCircleV(centre, s * 0.46f, c);
                // The darker face leaves a ring 0.1 wide in the icon's colour; the hands then show
                // three o'clock.
                Raylib.DrawCircleV(centre, s * 0.36f, Shade(c, 0.35f));
                Raylib.DrawLineEx(centre, centre - new Vector2(0, s * 0.26f), s * 0.07f, c);
                Raylib.DrawLineEx(centre, centre + new Vector2(s * 0.18f, 0), s * 0.07f, c);
                break;
            case "fuel":
                // A fuel pump: the body with its gauge window, the hose and the nozzle hung on its side.
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.36f), centre.Y - (s * 0.4f), s * 0.46f, s * 0.8f), 0.2f, 6, c);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - (s * 0.28f), centre.Y - (s * 0.3f), s * 0.3f, s * 0.2f), 0.2f, 4, dark);
                Raylib.DrawLineEx(centre + new Vector2(s * 0.1f, -s * 0.12f), centre + new Vector2(s * 0.3f, -s * 0.12f), s * 0.08f, c);
                Raylib.DrawLineEx(centre + new Vector2(s * 0.3f, -s * 0.14f), centre + new Vector2(s * 0.3f, s * 0.28f), s * 0.08f, c);
                Raylib.DrawLineEx(centre + new Vector2(s * 0.3f, -s * 0.14f), centre + new Vector2(s * 0.4f, -s * 0.3f), s * 0.08f, c);
                break;
            default:
                // Fills the whole of r, not the centred square the icons use.
                Raylib.DrawRectangleRounded(r, 0.3f, 6, c);
                break;
        }
    }

    private static void Star(Vector2 centre, float outer, float inner, Raylib_cs.Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and steps 36 degrees, alternating tip and notch:
            // point 0 is the top tip, point 1 the notch to its right.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var rad = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }

        // Fan of triangles from the centre; raylib wants them counter-clockwise on screen.
        for (var i = 0; i < 10; i++)
        {
            // The points run clockwise on screen, so the next one is passed before the current
            // one. The modulo joins point 9 back to point 0.
            Raylib.DrawTriangle(centre, pts[(i + 1) % 10], pts[i], c);
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so darker parts are as translucent as the rest.
    /// The cast drops the fraction (255 at 0.7 gives 178); f should stay within 0 to 1, as a larger
    /// product may not fit a byte.
    /// </summary>
    public static Raylib_cs.Color Shade(Raylib_cs.Color c, float f) =>
        new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
