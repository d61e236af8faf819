/*
 * Adds the styled cars to VehicleBuilder. CarSize gives the outer dimensions, and CreateCar
 * derives the body, cabin, glass and wheel positions from them, using the Part and Wheel helpers
 * and the shared colours of the class's other half. Sedans are passed on to the overload without a
 * style; the remaining styles are built here and register wheels with their VehicleModel but no
 * doors.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

public static partial class VehicleBuilder
{
    /// <summary>Length, width and height of a car of that style (what its collider is made from).</summary>
    public static Vector3 CarSize(CarStyle style) => style switch
    {
        CarStyle.Hatchback => new Vector3(1.75f, 1.45f, 3.8f),
        CarStyle.Van => new Vector3(1.95f, 2.1f, 4.9f),
        _ => new Vector3(CarWidth, 1.45f, CarLength),
    };

    /// <summary>A car of one of the city's models: body and cabin shaped by style, lights, wheels that roll.</summary>
    public static SceneObject CreateCar(Engine engine, string name, Color body, CarStyle style, Transform? parent = null)
    {
        // The call without a style picks the other overload, so this does not recurse. Only that
        // sedan has front doors that open.
        if (style == CarStyle.Sedan)
        {
            return CreateCar(engine, name, body, parent);
        }

        var root = engine.Create(name, parent);
        var model = root.AddComponent(new VehicleModel());
        // The vector holds width in X, height in Y and length in Z, matching the vehicle's axes. A
        // taxi has no case of its own in CarSize and gets the sedan's size.
        var size = CarSize(style);
        // A taxi ignores the body colour passed in and is painted in its own yellow.
        var bodyMat = new Material(name + " Body", style == CarStyle.Taxi ? new Color(0.98f, 0.8f, 0.15f) : body) { OutlineWidth = 0.03f };
        var glass = new Material(name + " Glass", Glass) { Emission = 0.05f };
        var trim = new Material(name + " Trim", Trim);
        var rubber = new Material(name + " Tyre", Rubber);
        var hub = new Material(name + " Hub", new Color(0.8f, 0.8f, 0.82f));
        var headlight = new Material(name + " Headlight", new Color(1f, 0.96f, 0.8f)) { Emission = 0.9f };
        var taillight = new Material(name + " Taillight", new Color(0.95f, 0.15f, 0.12f)) { Emission = 0.7f };
        var l = size.Z;
        var w = size.X;

        // Cabin length, its centre and its top by style.
        var (cabinLength, cabinZ, cabinTop) = style switch
        {
            CarStyle.Hatchback => (2.2f, -0.45f, 1.45f),
            CarStyle.Van => (l - 1.3f, -0.55f, 2.1f),
            _ => (2.1f, -0.25f, 1.42f),
        };
        Part(engine, root, "Body", PrimitiveMesh.Box, bodyMat, new Vector3(0, 0.62f, 0), new Vector3(w, 0.62f, l), castShadow: true);
        // The body box ends at 0.62 + 0.31 = 0.93, and the cabin stands on that height. A van's
        // cabin is therefore 2.1 - 0.93 = 1.17 high and a hatchback's 0.52.
        var cabinHeight = cabinTop - 0.93f;
        Part(engine, root, "Cabin", PrimitiveMesh.Box, bodyMat, new Vector3(0, 0.93f + (cabinHeight / 2f), cabinZ), new Vector3(w - 0.16f, cabinHeight, cabinLength));
        var glassY = 0.93f + (cabinHeight * 0.55f);
        // The glass takes 70 percent of the cabin's height but at most 0.42, so a hatchback gets
        // 0.364 while a van stops at 0.42 and keeps solid panel around it.
        var glassH = MathF.Min(0.42f, cabinHeight * 0.7f);
        Part(engine, root, "Windscreen", PrimitiveMesh.Box, glass, new Vector3(0, glassY, cabinZ + (cabinLength / 2f) + 0.01f), new Vector3(w - 0.34f, glassH, 0.03f));
        Part(engine, root, "Rear Window", PrimitiveMesh.Box, glass, new Vector3(0, glassY, cabinZ - (cabinLength / 2f) - 0.01f), new Vector3(w - 0.34f, glassH, 0.03f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(engine, root, "Window", PrimitiveMesh.Box, glass, new Vector3(side * (((w - 0.16f) / 2f) + 0.01f), glassY, cabinZ), new Vector3(0.03f, glassH, cabinLength - 0.3f));
        }

        if (style == CarStyle.Taxi)
        {
            var sign = new Material(name + " Taxi Sign", new Color(1f, 0.95f, 0.7f)) { Emission = 0.6f };
            // The sign is 0.2 high and centred 0.1 above the cabin top, so its underside rests on
            // the roof.
            Part(engine, root, "Taxi Sign", PrimitiveMesh.Box, sign, new Vector3(0, cabinTop + 0.1f, cabinZ), new Vector3(0.7f, 0.2f, 0.3f));
        }

        Part(engine, root, "Bumper F", PrimitiveMesh.Box, trim, new Vector3(0, 0.4f, l / 2f + 0.04f), new Vector3(w + 0.04f, 0.18f, 0.12f));
        Part(engine, root, "Bumper R", PrimitiveMesh.Box, trim, new Vector3(0, 0.4f, -l / 2f - 0.04f), new Vector3(w + 0.04f, 0.18f, 0.12f));
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Part(engine, root, "Headlight", PrimitiveMesh.Sphere, headlight, new Vector3(x, 0.7f, l / 2f + 0.01f), new Vector3(0.26f, 0.16f, 0.08f));
            Part(engine, root, "Taillight", PrimitiveMesh.Box, taillight, new Vector3(x, 0.72f, -l / 2f - 0.01f), new Vector3(0.3f, 0.12f, 0.04f));
        }

        // Axles sit 0.85 in from each end, which gives 1.05 for a hatchback and 1.6 for a van. The
        // wheel centre at 0.34 is half the 0.68 diameter, so the tyres touch y = 0.
        var axle = (l / 2f) - 0.85f;
        foreach (var z in new[] { axle, -axle })
        {
            foreach (var x in new[] { -w / 2f + 0.08f, w / 2f - 0.08f })
            {
                Wheel(engine, root, model, rubber, hub, new Vector3(x, 0.34f, z), 0.68f, 0.24f);
            }
        }

        return root;
    }
}
