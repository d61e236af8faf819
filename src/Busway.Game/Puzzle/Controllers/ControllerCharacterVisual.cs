using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// How a passenger or a bus looks: the person's clothes take the passenger's material, a bus's
/// body renderer takes the bus's.
/// </summary>
public sealed class ControllerCharacterVisual : Component
{
    private CharacterAi? _characterAi;

    /// <summary>The animated person's renderer, found on this object or below when the object is created.</summary>
    public CharacterRenderer? SkinnedMeshRenderer;

    /// <summary>The body of a bus (set in the bus template); the bus's colour is read from it.</summary>
    public MeshRenderer? busMeshRenderer;

    public CharacterAi? CharacterAi => _characterAi;

    protected override void OnCreate() => Link();

    /// <summary>Buses (tag "Bus") paint their body; passengers dress in the material.</summary>
    public void SetCharacterMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);

        // A clone built inside a larger batch (a level being built) may not have had its early
        // start yet; the links are the same either way.
        Link();
        if (SceneObject.CompareTag("Bus"))
        {
            if (busMeshRenderer is null)
            {
                throw new InvalidOperationException($"Bus '{SceneObject.Name}' has no body renderer (busMeshRenderer) to colour.");
            }

            busMeshRenderer.SharedMaterial = material;
        }
        else
        {
            if (SkinnedMeshRenderer is null)
            {
                throw new InvalidOperationException($"Passenger '{SceneObject.Name}' has no character renderer to dress.");
            }

            SkinnedMeshRenderer.Material = material;
        }
    }

    private void Link()
    {
        _characterAi ??= GetComponent<CharacterAi>();
        SkinnedMeshRenderer ??= GetComponentInChildren<CharacterRenderer>(includeInactive: true);
    }
}
