using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>Draws one primitive mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component, ITransformListener
{
    private Material? _material;
    private bool _ownsMaterial;
    private PrimitiveMesh _mesh = PrimitiveMesh.Box;
    private bool _castShadow;

    public MeshRenderer()
    {
    }

    public MeshRenderer(PrimitiveMesh mesh, Material material)
    {
        _mesh = mesh;
        _material = material;
    }

    public PrimitiveMesh Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh != value)
            {
                _mesh = value;
                MarkDrawDirty();
            }
        }
    }

    /// <summary>The material as shared with other renderers; changing it changes all of them.</summary>
    public Material SharedMaterial
    {
        get => _material ??= new Material("Default-Material", Color.White);
        set
        {
            _material = value;
            _ownsMaterial = false;
            MarkDrawDirty();
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changes here touch
    /// only this renderer. From then on <see cref="SharedMaterial"/> answers with the copy too.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = SharedMaterial.Clone();
                _ownsMaterial = true;
                MarkDrawDirty();
            }

            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
            MarkDrawDirty();
        }
    }

    /// <summary>Draws a soft blob shadow on the ground beneath it.</summary>
    public bool CastShadow
    {
        get => _castShadow;
        set
        {
            if (_castShadow != value)
            {
                _castShadow = value;
                MarkDrawDirty();
            }
        }
    }

    /// <summary>
    /// For a detail set on something bigger (a window strip, a band of wall, a moulding): the
    /// size in units of what it shows. Past where that is <see cref="SceneDrawList.DetailPixels"/>
    /// pixels on the screen the draw list leaves it out, and the whole it is set on stands for it
    /// (its far form). 0, the default, keeps it at every distance.
    /// </summary>
    public float DetailSize
    {
        get => _detailSize;
        set
        {
            if (_detailSize != value)
            {
                _detailSize = value;
                MarkDrawDirty();
            }
        }
    }

    private float _detailSize;

    // Where the engine's prepared draw state keeps this renderer (-1: not drawn), and its place
    // in its material's list of users.
    internal int DrawSlot { get; set; } = -1;

    internal int RenderIndex { get; set; } = -1;

    internal int MaterialSlot { get; set; } = -1;

    internal void MarkDrawDirty()
    {
        if (DrawSlot >= 0)
        {
            Engine.Render.Prepared.MarkDirty(DrawSlot);
        }
    }

    void ITransformListener.TransformMoved(Transform transform) => MarkDrawDirty();

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
