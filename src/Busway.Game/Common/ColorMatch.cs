using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Common;

/// <summary>
/// Whether a passenger may board a bus: their main colours are equal. The passenger's colour
/// is that of its person's clothes, the bus's that of the renderer on the bus object itself.
/// </summary>
public static class ColorMatch
{
    /// <summary>The largest sum of squared RGBA differences that still counts as equal (just under 1e-10).</summary>
    public const float Tolerance = 9.9999994e-11f;

    public static bool Matches(SceneObject? passenger, SceneObject? bus)
    {
        if (passenger is null || bus is null || passenger.IsDestroyed || bus.IsDestroyed)
        {
            return false;
        }

        var person = passenger.GetComponentInChildren<CharacterRenderer>();
        var body = bus.GetComponent<MeshRenderer>();
        if (person is null || body is null)
        {
            return false;
        }

        return Equal(person.SharedMaterial.MainColor, body.SharedMaterial.MainColor);
    }

    public static bool Matches(Component? passenger, SceneObject? bus) => Matches(passenger?.SceneObject, bus);

    public static bool Equal(Color a, Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        var da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < Tolerance;
    }
}
