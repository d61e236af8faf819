using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>Draws one primitive mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    public MeshRenderer()
    {
    }

    public MeshRenderer(PrimitiveMesh mesh, Material material)
    {
        Mesh = mesh;
        _material = material;
    }

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>The material as shared with other renderers; changing it changes all of them.</summary>
    public Material SharedMaterial
    {
        get => _material ??= new Material("Default-Material", Color.White);
        set
        {
            _material = value;
            _ownsMaterial = false;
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
            }

            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Draws a soft blob shadow on the ground beneath it.</summary>
    public bool CastShadow { get; set; }

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
