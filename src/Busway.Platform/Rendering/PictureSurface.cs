using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Shows a <see cref="RenderTarget"/> on a flat rectangle of <see cref="Size"/> metres in its
/// object's local X-Y plane, its face turned toward the object's -Z (a viewer in front of it, on
/// the -Z side, sees the picture upright with its left on the viewer's left).
/// <see cref="Mirrored"/> swaps left and right, as a mirror shows what a camera looking back sees.
/// </summary>
public sealed class PictureSurface : Component
{
    private RenderTarget? _picture;
    private Physics.Rigidbody? _body;
    private bool _bodyLooked;

    public RenderTarget? Picture
    {
        get => _picture;
        set
        {
            if (Live)
            {
                _picture?.Remove(this);
                value?.Add(this);
            }

            _picture = value;
        }
    }

    /// <summary>Width and height in metres (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool Mirrored { get; set; }

    /// <summary>Multiplies the picture (a mirror's glass is a little darker and bluer than the road it shows).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Where the surface is drawn: its transform, carried to the interpolated pose of the body it rides on (a bus's mirror).</summary>
    public Matrix4x4 DrawMatrix()
    {
        if (!_bodyLooked)
        {
            _bodyLooked = true;
            _body = PreparedScene.BodyOf(Transform);
        }

        var world = Transform.LocalToWorld;
        return _body is { DrawsBetweenSteps: true } body ? world * body.DrawCorrection : world;
    }

    protected internal override void OnEnable() => _picture?.Add(this);

    protected internal override void OnDisable() => _picture?.Remove(this);
}
