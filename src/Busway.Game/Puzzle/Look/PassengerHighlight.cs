using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Makes a waiting passenger read at a glance: one that can move now (it wears the outline
/// material) bobs gently; one that is blocked in below the top row is dimmed and greyed. A tap
/// answers with a squash-and-pop; a blocked one shakes its head with a small cross over it; a
/// tap on a passenger whose bus is still driving in gets a little hop.
/// </summary>
/// <remarks>
/// The blocked look is a dimmed copy of the passenger's plain material, only while it rests in a
/// cell below the top row; the outline check dresses it in the outline material the moment it
/// can move, and nothing compares colours of passengers resting there. The pop and bob work on
/// the scale, the shake and hop on the position, and only while the passenger rests or has just
/// set off, so walks and seating are left alone.
/// </remarks>
public sealed class PassengerHighlight : Behaviour
{
    private const double PopSeconds = 0.28;
    private const double ShakeSeconds = 0.45;
    private const double HopSeconds = 0.5;
    private const double CrossSeconds = 0.8;

    private readonly Material _crossMaterial = new("Refusal Cross", new Color(0.85f, 0.12f, 0.14f)) { Emission = 0.5f, OutlineWidth = 0.02f, OutlineColor = Color.White };

    private CharacterAi? _ai;
    private CharacterRenderer? _person;
    private Material? _plain;
    private Material? _dim;
    private Color _skin;
    private Color _hair;
    private Color _pants;
    private bool _dimmed;
    private float _baseScale;
    private float _phase;
    private double _popFrom = -10;
    private double _shakeFrom = -10;
    private double _hopFrom = -10;
    private Vector3 _restAt;
    private bool _moved;
    private SceneObject? _cross;

    /// <summary>Blocked and shown dimmed.</summary>
    public bool IsDimmed => _dimmed;

    /// <summary>The cross over a refused passenger is showing.</summary>
    public bool IsCrossShown => _cross is { IsDestroyed: false } c && c.ActiveSelf;

    protected override void OnStart()
    {
        _ai = GetComponent<CharacterAi>();
        _person = GetComponent<CharacterRenderer>();
        _baseScale = Transform.LocalScale.X;
        _phase = Engine.Random.Range(0f, MathF.PI * 2f);
        if (_person is not null)
        {
            _skin = _person.SkinColor;
            _hair = _person.HairColor;
            _pants = _person.PantsColor;
        }

        if (_ai is not null)
        {
            _ai.Tapped += OnTapped;

            // The sparkle of sitting down takes the passenger's colour, a touch brighter.
            if (_ai.SmokeEffect is { } sparkle && _person is not null)
            {
                var c = _person.SharedMaterial.MainColor;
                sparkle.Color = new Color(MathF.Min(1f, c.R + 0.25f), MathF.Min(1f, c.G + 0.25f), MathF.Min(1f, c.B + 0.25f));
            }
        }

        _cross = Engine.Create("Refusal Cross", Transform);
        // Just over the colour badge, so neither hides the other.
        _cross.Transform.LocalPosition = new Vector3(0f, 2.95f, 0f);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Engine.Create("Bar", _cross.Transform);
            bar.Transform.LocalPosition = Vector3.Zero;
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            bar.Transform.LocalScale = new Vector3(0.62f, 0.14f, 0.05f);
            bar.AddComponent(new MeshRenderer(PrimitiveMesh.Box, _crossMaterial));
        }

        _cross.SetActive(false);
    }

    // The cross faces the camera, as the badge does.
    protected override void OnLateUpdate()
    {
        if (_cross is { ActiveSelf: true } cross && Engine.Cameras.Main is { } camera)
        {
            cross.Transform.Rotation = camera.Transform.Rotation;
        }
    }

    protected override void OnDestroy()
    {
        if (_ai is not null)
        {
            _ai.Tapped -= OnTapped;
        }
    }

    private void OnTapped(PassengerTap what)
    {
        var now = Engine.Clock.TimeAsDouble;
        switch (what)
        {
            case PassengerTap.Moving:
                _popFrom = now;
                break;
            case PassengerTap.Blocked:
                _shakeFrom = now;
                _restAt = Transform.Position;
                _cross?.SetActive(true);
                break;
            default:
                _hopFrom = now;
                _restAt = Transform.Position;
                break;
        }
    }

    protected override void OnUpdate()
    {
        var ai = _ai;
        var person = _person;
        if (ai is null || person is null || ai.IsSeated)
        {
            return;
        }

        var now = Engine.Clock.TimeAsDouble;
        var resting = ai.RegisteredIn is { } cell && !ai.IsWalking && ai.currentSlot is null;
        var material = person.SharedMaterial;
        var blocked = resting && ai.RegisteredIn!.NoRow > 0 && !material.HasOutline;
        SetDimmed(person, material, blocked);

        if (_cross is { } cross && cross.ActiveSelf && now - _shakeFrom > CrossSeconds)
        {
            cross.SetActive(false);
        }

        // Scale: the pop just after a tap, else a gentle bob while it can move, else its own size.
        var scale = new Vector3(_baseScale);
        var popT = (now - _popFrom) / PopSeconds;
        if (popT is >= 0 and < 1)
        {
            var k = (float)popT;
            var squash = k < 0.35f ? -MathF.Sin(k / 0.35f * MathF.PI) * 0.2f : MathF.Sin((k - 0.35f) / 0.65f * MathF.PI) * 0.22f;
            scale = new Vector3(_baseScale * (1f - (squash * 0.5f)), _baseScale * (1f + squash), _baseScale * (1f - (squash * 0.5f)));
        }
        else if (resting && material.HasOutline)
        {
            var bob = MathF.Max(0f, MathF.Sin((float)(now * 4.2) + _phase)) * 0.06f;
            scale = new Vector3(_baseScale * (1f - (bob * 0.4f)), _baseScale * (1f + bob), _baseScale * (1f - (bob * 0.4f)));
        }

        if (resting || popT is >= 0 and < 1.2)
        {
            Transform.LocalScale = scale;
        }

        // Position: the head-shake of a refusal or the hop of "wait for the bus", then back to rest.
        var shakeT = (now - _shakeFrom) / ShakeSeconds;
        var hopT = (now - _hopFrom) / HopSeconds;
        if (resting && shakeT is >= 0 and < 1)
        {
            var side = MathF.Sin((float)shakeT * MathF.PI * 6f) * 0.07f * (1f - (float)shakeT);
            Transform.Position = _restAt + new Vector3(side, 0f, 0f);
            _moved = true;
        }
        else if (resting && hopT is >= 0 and < 1)
        {
            var up = MathF.Abs(MathF.Sin((float)hopT * MathF.PI * 2f)) * 0.12f * (1f - ((float)hopT * 0.5f));
            Transform.Position = _restAt + new Vector3(0f, up, 0f);
            _moved = true;
        }
        else if (_moved)
        {
            _moved = false;
            if (resting)
            {
                Transform.Position = _restAt;
            }
        }
    }

    private void SetDimmed(CharacterRenderer person, Material material, bool blocked)
    {
        if (blocked && !_dimmed)
        {
            if (!ReferenceEquals(material, _dim))
            {
                _plain = material;
                _dim = DimmedCopy(material);
            }

            person.SharedMaterial = _dim!;
            person.SkinColor = Grey(_skin);
            person.HairColor = Grey(_hair);
            person.PantsColor = Grey(_pants);
            _dimmed = true;
        }
        else if (!blocked && _dimmed)
        {
            // Back to the plain material unless the outline check has dressed it already.
            if (ReferenceEquals(person.SharedMaterial, _dim) && _plain is not null)
            {
                person.SharedMaterial = _plain;
            }

            person.SkinColor = _skin;
            person.HairColor = _hair;
            person.PantsColor = _pants;
            _dimmed = false;
        }
    }

    /// <summary>The colour greyed by half and darkened: still its hue, clearly not in play.</summary>
    public static Color Grey(Color c)
    {
        var luma = (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
        const float keep = 0.55f;
        const float dark = 0.68f;
        return new Color(((c.R * keep) + (luma * (1f - keep))) * dark, ((c.G * keep) + (luma * (1f - keep))) * dark, ((c.B * keep) + (luma * (1f - keep))) * dark, c.A);
    }

    private static Material DimmedCopy(Material plain)
    {
        var dim = plain.Clone();
        dim.Name = plain.Name + " (blocked)";
        dim.MainColor = Grey(plain.MainColor);
        dim.OutlineWidth = 0f;
        dim.Emission = 0f;
        return dim;
    }
}
