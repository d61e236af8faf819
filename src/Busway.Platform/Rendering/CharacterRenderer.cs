using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Draws a person built of primitives (see <see cref="CharacterRig"/>), posed by the
/// <see cref="Animator"/> on the same object (standing at rest without one). The clothes are a
/// material, shared or copied on first read like a mesh renderer's, so the puzzle can recolour
/// one passenger's shirt; skin, hair, trousers and shoes are plain colours.
/// </summary>
public sealed class CharacterRenderer : Component
{
    private Material? _clothes;
    private Physics.Rigidbody? _body;
    private bool _bodyLooked;
    private bool _ownsClothes;
    private Animator? _animator;

    public Color SkinColor { get; set; } = new(0.96f, 0.8f, 0.66f);

    public Color HairColor { get; set; } = new(0.25f, 0.16f, 0.1f);

    public Color PantsColor { get; set; } = new(0.2f, 0.24f, 0.36f);

    public Color ShoeColor { get; set; } = new(0.12f, 0.1f, 0.1f);

    public Color EyeColor { get; set; } = new(0.08f, 0.08f, 0.1f);

    public Material SharedMaterial
    {
        get => _clothes ??= new Material("Clothes", new Color(0.85f, 0.3f, 0.25f));
        set
        {
            _clothes = value;
            _ownsClothes = false;
        }
    }

    /// <summary>This character's own clothes material (copied from the shared one on first read).</summary>
    public Material Material
    {
        get
        {
            if (!_ownsClothes)
            {
                _clothes = SharedMaterial.Clone();
                _ownsClothes = true;
            }

            return _clothes!;
        }
        set
        {
            _clothes = value;
            _ownsClothes = true;
        }
    }

    public bool CastShadow { get; set; } = true;

    /// <summary>1 draws the person solid; below it they are see-through (drawn with the transparent things, without outline), 0 not at all.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>The animator posing this character, if its object has one.</summary>
    public Animator? Animator
    {
        get
        {
            if (_animator is null || _animator.IsDestroyed)
            {
                _animator = GetComponent<Animator>();
            }

            return _animator;
        }
    }

    public CharacterPose CurrentPose => Animator is { IsActiveAndEnabled: true } a ? a.Pose : CharacterPose.Evaluate(AnimatorStates.Idle, 0f);

    public Color ColorOf(CharacterPart part) => part switch
    {
        CharacterPart.Skin => SkinColor,
        CharacterPart.Hair => HairColor,
        CharacterPart.Clothes => SharedMaterial.MainColor,
        CharacterPart.Pants => PantsColor,
        CharacterPart.Shoes => ShoeColor,
        _ => EyeColor,
    };

    /// <summary>Whether the last build drew this person from the far people's atlas (it keeps them there across a small band of distance).</summary>
    internal bool FromAtlas { get; set; }

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);

    /// <summary>Where the person is drawn: their transform, carried to the interpolated pose of the body they ride on (a bus's driver and passengers).</summary>
    internal System.Numerics.Matrix4x4 DrawMatrix()
    {
        if (!_bodyLooked)
        {
            _bodyLooked = true;
            _body = PreparedScene.BodyOf(Transform);
        }

        var world = Transform.LocalToWorld;
        return _body is { DrawsBetweenSteps: true } body ? world * body.DrawCorrection : world;
    }
}
