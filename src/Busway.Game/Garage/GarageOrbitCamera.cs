using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Game.Garage;

/// <summary>
/// A plain orbit camera for the garage until the vehicle package's own takes over: it circles the
/// target at a fixed distance by two angles, and dragging with the pointer away from the buttons
/// turns it.
/// </summary>
public sealed class GarageOrbitCamera : Behaviour, IGarageOrbit
{
    public Vector3 Target = new(0f, -0.6f, 0f);
    public float Distance = 17f;
    public float DragDegreesPerPixel = 0.3f;

    private Vector2 _lastPointer;
    private bool _dragging;

    public float OrbitX { get; set; }

    public float OrbitY { get; set; } = -14f;

    protected override void OnLateUpdate()
    {
        var input = Engine.Input;
        if (input.PointerPressed && !input.PointerOverUi)
        {
            _dragging = true;
            _lastPointer = input.PointerPosition;
        }

        if (!input.PointerHeld)
        {
            _dragging = false;
        }

        if (_dragging)
        {
            var d = input.PointerPosition - _lastPointer;
            _lastPointer = input.PointerPosition;
            OrbitX += d.X * DragDegreesPerPixel;
            OrbitY = Math.Clamp(OrbitY - (d.Y * DragDegreesPerPixel), -60f, -2f);
        }

        var rotation = MathUtil.FromEulerDegrees(-OrbitY, OrbitX, 0f);
        var offset = Vector3.Transform(new Vector3(0f, 0f, -Distance), rotation);
        Transform.Position = Target + offset;
        Transform.LookAt(Target);
    }
}
