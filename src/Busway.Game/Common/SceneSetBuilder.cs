using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Common;

/// <summary>
/// Builds a scene set under a parent, object by object in the set's order (so the scene's draw
/// order is the set's): one material per entry of the set's table, shared by all that name it,
/// primitives, people with their animation, and groups with their children. What the scene makes
/// itself is asked of <c>make</c>, then placed as the set says.
/// </summary>
public static class SceneSetBuilder
{
    /// <param name="provided">Materials the scene brings, by the names the set uses for them.</param>
    /// <param name="make">Makes an object the set names with "make", under the parent it is given.</param>
    public static BuiltSet Build(Engine engine, SceneSet set, Transform? parent, IReadOnlyDictionary<string, Material>? provided = null, Func<SetObject, Transform?, SceneObject>? make = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(set);
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var (key, m) in set.Materials)
        {
            var material = new Material(m.Name, m.Color) { OutlineWidth = m.Outline, Emission = m.Emission };
            if (m.OutlineColor is { } outline)
            {
                material.OutlineColor = outline;
            }

            materials[key] = material;
        }

        foreach (var (key, m) in provided ?? new Dictionary<string, Material>())
        {
            materials.TryAdd(key, m);
        }

        var built = new BuiltSet();
        var builder = new Run(engine, set.People, materials, make, built);
        foreach (var entry in set.Objects)
        {
            builder.Place(entry, parent);
        }

        return built;
    }

    private sealed class Run(Engine engine, PersonColours people, Dictionary<string, Material> materials, Func<SetObject, Transform?, SceneObject>? make, BuiltSet built)
    {
        public void Place(SetObject entry, Transform? parent)
        {
            // A run of copies steps on from one to the next, as the loops that laid them out did.
            var at = entry.At;
            for (var i = 0; i < entry.Repeat; i++)
            {
                Create(entry, at, parent);
                at += entry.Step;
            }
        }

        private void Create(SetObject entry, System.Numerics.Vector3 at, Transform? parent)
        {
            var obj = entry.Make is not null
                ? (make ?? throw new InvalidOperationException($"the set asks for a {entry.Make} and the scene makes none"))(entry, parent)
                : engine.Create(entry.Name, parent);
            var t = obj.Transform;
            t.LocalPosition = at;
            if (entry.Scale != System.Numerics.Vector3.One)
            {
                t.LocalScale = entry.Scale;
            }

            if (entry.Rotation is { } r)
            {
                t.LocalRotation = MathUtil.FromEulerDegrees(r);
            }

            if (entry.Mesh is { } mesh)
            {
                obj.AddComponent(new MeshRenderer(mesh, materials[entry.Material!]) { CastShadow = entry.Shadow });
            }

            if (entry.Person is { } p)
            {
                var look = obj.AddComponent(new CharacterRenderer());
                if (p.Skin is { } skin)
                {
                    look.SkinColor = people.Skins[skin];
                }

                if (p.Hair is { } hair)
                {
                    look.HairColor = people.Hairs[hair];
                }

                if (p.Trousers is { } trousers)
                {
                    look.PantsColor = people.Trousers[trousers];
                }

                if (p.Shirt is { } shirt)
                {
                    look.SharedMaterial = materials[shirt];
                }

                var animator = obj.AddComponent(new Animator { CycleOffset = p.Cycle });
                animator.Play(p.State);
                if (p.Sit)
                {
                    animator.SetBool(AnimatorStates.Sit, true);
                }
            }

            built.Add(entry, obj);
            foreach (var child in entry.Children)
            {
                Place(child, t);
            }
        }
    }
}
