using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Platform.Rendering;

/// <summary>
/// A fingerprint of what the next frame would show: the prepared scenery's change count, the
/// camera, the look settings, people and particles, and every UI element as it would be drawn.
/// Two equal fingerprints mean the two frames would be drawn alike, so the window may skip
/// drawing the second. Anything that animates on its own (a person with an animator, live
/// particles, rain, a blinking caret) makes every frame different.
/// </summary>
public static class FrameSignature
{
    private static readonly CharacterPart[] Parts = Enum.GetValues<CharacterPart>();

    public static long Of(Engine engine, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var h = new HashCode();
        var render = engine.Render;

        // Pack what changed first, so the change count covers it (the next build finds nothing left to do).
        render.Prepared.Prepare();
        h.Add(render.Prepared.Version);
        h.Add(engine.Screen.Width);
        h.Add(engine.Screen.Height);
        h.Add(engine.IsPaused);
        if (camera is not null)
        {
            h.Add(camera.Transform.LocalToWorld);
            h.Add(camera.FieldOfView);
            h.Add(camera.NearClip);
            h.Add(camera.FarClip);
        }

        AddLook(ref h, render);
        var moving = render.Rain > 0f || (render.Windscreen.Shown && render.Windscreen.Rain > 0f);
        h.Add(render.Lights.Count);
        h.Add(render.Wetness);
        h.Add(render.Windscreen.Shown);
        h.Add(render.Windscreen.WiperSweep);
        if (render.MainLight is { } light)
        {
            h.Add(light.Transform.LocalToWorld);
            h.Add(light.Color);
            h.Add(light.Intensity);
        }

        moving = moving || AddPeople(ref h, render.Characters);
        var bursts = render.Bursts;
        for (var i = 0; i < bursts.Count && !moving; i++)
        {
            moving = bursts[i].IsPlaying;
        }

        moving = moving || AddUi(ref h, engine.Ui.DrawList);

        // A moving frame gets a fingerprint of its own: its frame number.
        return moving ? long.MinValue + engine.Clock.FrameCount : h.ToHashCode();
    }

    /// <summary>Fog, ambient light, sky and shadows.</summary>
    private static void AddLook(ref HashCode h, RenderSettings render)
    {
        h.Add(render.FogDensity);
        h.Add(render.FogColor);
        h.Add(render.AmbientSkyColor);
        h.Add(render.AmbientGroundColor);
        h.Add(render.AmbientIntensity);
        h.Add(render.SkyTopColor);
        h.Add(render.SkyHorizonColor);
        h.Add(render.ShadowStrength);
        h.Add(render.ShadowPlaneHeight);
    }

    /// <summary>Where people stand and how they look; true (and no further) at the first one that animates.</summary>
    private static bool AddPeople(ref HashCode h, IReadOnlyList<CharacterRenderer> characters)
    {
        var moving = false;
        for (var i = 0; i < characters.Count && !moving; i++)
        {
            var c = characters[i];
            moving = c.Animator is { IsActiveAndEnabled: true };
            h.Add(c.Transform.LocalToWorld);
            h.Add(c.CastShadow);
            h.Add(c.SharedMaterial.OutlineWidth);
            h.Add(c.SharedMaterial.OutlineColor);
            h.Add(c.SharedMaterial.Emission);
            foreach (var part in Parts)
            {
                h.Add(c.ColorOf(part));
            }
        }

        return moving;
    }

    /// <summary>Every UI element as it would be drawn; true (and no further) at a focused text entry, whose caret blinks.</summary>
    private static bool AddUi(ref HashCode h, IReadOnlyList<UiElement> ui)
    {
        for (var i = 0; i < ui.Count; i++)
        {
            var e = ui[i];
            h.Add(e.RectTransform.ScreenRect);
            switch (e)
            {
                case Image image:
                    h.Add(image.DrawColor);
                    h.Add(image.Sprite);
                    h.Add(image.FillAmount);
                    h.Add(image.FillMethod);
                    h.Add(image.FillClockwise);
                    h.Add(image.TintedBy?.State);
                    break;
                case Text text:
                    h.Add(text.Value);
                    h.Add(text.DrawColor);
                    h.Add(text.FontSize);
                    h.Add(text.Bold);
                    h.Add(text.Wrap);
                    h.Add(text.Alignment);
                    break;
                case TextEntry { IsFocused: true }:
                    return true;
            }
        }

        return false;
    }
}
