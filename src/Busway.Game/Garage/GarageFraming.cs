using System.Numerics;
using Busway.Game.Driving.Camera;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Garage;

/// <summary>
/// Keeps the bus on show whole in the clear part of the screen: below the header, above the bus
/// card, between the paging buttons. The turntable turns the bus, so what is framed is the
/// cylinder the bus sweeps (its drawn parts' bounds turned all the way round); the orbit camera
/// keeps its angles and only its centre and distance move. It fits again whenever the bus, the
/// angles or the screen change.
/// </summary>
public sealed class GarageFraming : Behaviour
{
    /// <summary>Clear pixels kept between the bus and the edges of the free area (at 720 pixels high).</summary>
    public const float Margin = 14f;

    /// <summary>Points round the swept cylinder; the ring is widened to hold the true circle.</summary>
    public const int Sides = 24;

    public garage? Garage;
    public FollowCamera? Orbit;
    public Camera? View;

    /// <summary>Where the buses stand, relative to the turntable's axis at floor level.</summary>
    public Vector3 Stand;

    public RectTransform? Header;
    public RectTransform? Card;
    public RectTransform? Previous;
    public RectTransform? Next;

    private readonly Dictionary<int, Vector3[]> _swept = [];
    private int _bus = -1;
    private float _orbitX = float.NaN;
    private float _orbitY = float.NaN;
    private UiRect _free;
    private int _width;
    private int _height;

    /// <summary>The free area of the screen the bus is kept in, pixels from the top left (empty before the first layout).</summary>
    public UiRect FreeArea => _free;

    /// <summary>The points the framing keeps in view for a bus, in the turntable's space.</summary>
    public IReadOnlyList<Vector3> SweptPoints(int bus) => Swept(bus);

    protected override void OnUpdate()
    {
        if (Garage is null || Orbit is null || View is null || Header is null || Garage.vehicles.Count == 0)
        {
            return;
        }

        var free = FreeRect();
        if (free.Width <= 1f || free.Height <= 1f)
        {
            return; // not laid out yet
        }

        var bus = garage.vehicleNo;
        var screen = Engine.Screen;
        if (bus == _bus && Orbit.OrbitX == _orbitX && Orbit.OrbitY == _orbitY && free == _free && screen.Width == _width && screen.Height == _height)
        {
            return;
        }

        _bus = bus;
        _orbitX = Orbit.OrbitX;
        _orbitY = Orbit.OrbitY;
        _free = free;
        _width = screen.Width;
        _height = screen.Height;
        var (centre, distance) = Fit(Swept(bus), MathUtil.FromEulerDegrees(Orbit.OrbitY, Orbit.OrbitX, 0f), View.FieldOfView, screen.Width, screen.Height, free);
        Orbit.OrbitCentre = centre;
        Orbit.Distance = distance;
    }

    private UiRect FreeRect()
    {
        var screen = Engine.Screen;
        var margin = Margin * screen.Height / UiSystem.ReferenceHeight;
        var top = Header!.ScreenRect.Bottom + margin;
        var bottom = (Card is { } card ? card.ScreenRect.Y : screen.Height) - margin;
        var left = (Previous is { } prev ? prev.ScreenRect.Right : 0f) + margin;
        var right = (Next is { } next ? next.ScreenRect.X : screen.Width) - margin;
        return new UiRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    private Vector3[] Swept(int bus)
    {
        if (_swept.TryGetValue(bus, out var points))
        {
            return points;
        }

        var (min, max) = ModelBounds(Garage!.vehicles[bus]);
        points = SweptCylinder(min, max, Stand);
        _swept[bus] = points;
        return points;
    }

    /// <summary>The bounds of every drawn part of a model, in the model's own space.</summary>
    public static (Vector3 Min, Vector3 Max) ModelBounds(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var toModel = model.Transform.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);

        // Every primitive fits the unit cube about its object. A bus's cab is seen only from the
        // driver's seat, never from the showroom, so it is no part of the bus's outline.
        var cab = model.GetComponent<BusParts>()?.Cab?.Root.Transform;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (cab is not null && r.Transform.IsChildOf(cab))
            {
                continue;
            }

            var toBus = r.Transform.LocalToWorld * toModel;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, toBus);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>
    /// The ring of points round the cylinder a model with these bounds sweeps as it turns about
    /// its vertical axis, at its bottom and top, standing at <paramref name="stand"/>.
    /// </summary>
    public static Vector3[] SweptCylinder(Vector3 min, Vector3 max, Vector3 stand)
    {
        var radius = 0f;
        foreach (var x in new[] { min.X, max.X })
        {
            foreach (var z in new[] { min.Z, max.Z })
            {
                radius = MathF.Max(radius, MathF.Sqrt((x * x) + (z * z)));
            }
        }

        // A polygon's sides cut inside the circle; push its corners out until they clear it.
        radius /= MathF.Cos(MathF.PI / Sides);
        var points = new Vector3[Sides * 2];
        for (var i = 0; i < Sides; i++)
        {
            var a = i * 2f * MathF.PI / Sides;
            var ring = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            points[2 * i] = stand + ring + new Vector3(0f, min.Y, 0f);
            points[(2 * i) + 1] = stand + ring + new Vector3(0f, max.Y, 0f);
        }

        return points;
    }

    /// <summary>
    /// The orbit centre and distance that show every point inside <paramref name="free"/> (screen
    /// pixels from the top left), filling it in one direction and centred in the other, for a
    /// camera turned by <paramref name="orbit"/> (the orbit camera stands back along its −Z).
    /// </summary>
    public static (Vector3 Centre, float Distance) Fit(IReadOnlyList<Vector3> points, Quaternion orbit, float fieldOfView, int width, int height, UiRect free)
    {
        ArgumentNullException.ThrowIfNull(points);
        var centre = Vector3.Zero;
        foreach (var p in points)
        {
            centre += p;
        }

        centre /= MathF.Max(1, points.Count);
        var back = Vector3.Transform(-Vector3.UnitZ, orbit);
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = (float)width / height;
        var distance = 20f;
        for (var iteration = 0; iteration < 100; iteration++)
        {
            var position = centre + (back * distance);
            var rotation = MathUtil.LookRotation(centre - position, Vector3.UnitY);
            var inverse = Quaternion.Inverse(rotation);
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            var behind = false;
            foreach (var p in points)
            {
                var local = Vector3.Transform(p - position, inverse);
                if (local.Z < 0.5f)
                {
                    behind = true;
                    break;
                }

                var x = (local.X / (local.Z * tan * aspect) + 1f) * 0.5f * width;
                var y = (1f - (local.Y / (local.Z * tan))) * 0.5f * height;
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }

            if (behind)
            {
                distance *= 1.5f;
                continue;
            }

            // Shift the camera across its view by the miss, and back it off by how much too big the picture is.
            var scale = MathF.Max((maxX - minX) / free.Width, (maxY - minY) / free.Height);
            var dx = ((minX + maxX) / 2f) - free.Center.X;
            var dy = ((minY + maxY) / 2f) - free.Center.Y;
            var metresPerPixel = 2f * distance * tan / height;
            centre += Vector3.Transform(new Vector3(dx * metresPerPixel, -dy * metresPerPixel, 0f), rotation);
            distance *= scale;
            if (MathF.Abs(scale - 1f) < 1e-4f && MathF.Abs(dx) < 0.05f && MathF.Abs(dy) < 0.05f)
            {
                break;
            }
        }

        // A hair further back, so the rounding of the last step never lets a corner over the edge.
        return (centre, distance * 1.003f);
    }
}
