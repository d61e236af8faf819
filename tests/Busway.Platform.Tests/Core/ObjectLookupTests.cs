/*
 * Compares the engine's indexed lookups with plain walks while random edits reshape the object
 * tree. Each of the 400 steps makes one draw that may create, rename, retag, hide, destroy, move
 * or reorder an object, then checks lookups by name, tag and component type. A stale index is thus
 * caught right after the edit that caused it, and the same seed repeats the same run on a given
 * runtime.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Platform.Tests.Core;

/// <summary>
/// The indexed lookups must answer exactly as a walk of the loaded scenes in order would: the
/// first active match in scene order, keep-alive objects last, destroyed and hidden ones left out.
/// </summary>
public class ObjectLookupTests
{
    /// <summary>
    /// So few names and tags make many objects share them, which is what puts the choice of the
    /// first match to the test.
    /// </summary>
    private static readonly string[] Names = ["A", "B", "C", "BusManager"];
    private static readonly string[] Tags = ["Untagged", "Player", "Stop"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Lookups_agree_with_a_walk_of_the_scenes_through_random_edits(int seed)
    {
        var random = new Random(seed);
        var catalogue = new SceneCatalogue("test").Add("One", (_, _) => { }).Add("Two", (_, _) => { });
        var engine = new Engine(new EngineOptions { Catalogue = catalogue });
        engine.Scenes.LoadSceneNow("One");
        var all = new List<SceneObject>();
        for (var step = 0; step < 400; step++)
        {
            // Destroying an object takes its children too, so the list is filtered by state
            // instead of removing only the picked one.
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var pick = live.Count == 0 ? null : live[random.Next(live.Count)];
            // With nothing alive the draw can only be 0, which creates an object; the other cases
            // can therefore rely on pick not being null. Otherwise three draws in ten create, and
            // 9 falls to the default.
            switch (random.Next(pick is null ? 1 : 10))
            {
                case 0 or 1 or 2:
                    // Two times in three the new object goes under the picked one, so the tree
                    // grows deep as well as wide.
                    var parent = pick is not null && random.Next(3) > 0 ? pick.Transform : null;
                    var o = engine.Create(Names[random.Next(Names.Length)], parent);
                    o.Tag = Tags[random.Next(Tags.Length)];
                    if (random.Next(2) == 0)
                    {
                        o.AddComponent(random.Next(2) == 0 ? new Marker() : new SubMarker());
                    }

                    all.Add(o);
                    break;
                case 3:
                    pick!.Name = Names[random.Next(Names.Length)];
                    break;
                case 4:
                    pick!.Tag = Tags[random.Next(Tags.Length)];
                    break;
                case 5:
                    pick!.SetActive(!pick.ActiveSelf);
                    break;
                case 6:
                    engine.DestroyImmediate(pick);
                    break;
                case 7:
                    var other = live[random.Next(live.Count)];
                    // Skipped when the picked object lies beneath the other one, since the move
                    // would then close a loop in the tree.
                    if (!pick!.Transform.IsChildOf(other.Transform))
                    {
                        other.Transform.SetParent(random.Next(4) == 0 ? null : pick.Transform);
                    }

                    break;
                case 8:
                    // Only an object without a parent is kept alive, and only one time in three.
                    // In the remaining cases a marker, if there is one, is switched on or off
                    // while its object stays as it is.
                    if (pick!.Transform.Parent is null && random.Next(3) == 0)
                    {
                        engine.KeepAlive(pick);
                    }
                    else if (pick.GetComponent<Marker>() is { } m)
                    {
                        m.Enabled = !m.Enabled;
                    }

                    break;
                default:
                    // Nothing is added or removed here, but the scene order changes, and with it
                    // possibly the first match.
                    pick!.Transform.SetSiblingIndex(random.Next(3));
                    break;
            }

            foreach (var name in Names)
            {
                // It must be the very same object, not just one of the same name; if nothing
                // matches, both sides have to be null.
                Assert.Same(engine.AllObjects().FirstOrDefault(x => x.Name == name), engine.Find(name));
            }

            foreach (var tag in Tags)
            {
                Assert.Same(engine.AllObjects().FirstOrDefault(x => x.Tag == tag), engine.FindWithTag(tag));
                // Compares the sequences item by item, so the order must agree as well.
                Assert.Equal(engine.AllObjects().Where(x => x.Tag == tag), engine.FindAllWithTag(tag));
            }

            foreach (var inactive in new[] { false, true })
            {
                // A SubMarker has to turn up in all three lookups, by its own type, its base class
                // and the interface; a plain Marker only in two.
                Assert.Equal(Walk<Marker>(engine, inactive), engine.FindObjectsOfType<Marker>(inactive));
                Assert.Equal(Walk<SubMarker>(engine, inactive), engine.FindObjectsOfType<SubMarker>(inactive));
                Assert.Equal(Walk<IMarked>(engine, inactive), engine.FindObjectsOfType<IMarked>(inactive));
                Assert.Same(Walk<Marker>(engine, inactive).FirstOrDefault(), engine.FindObjectOfType<Marker>(inactive));
            }
        }
    }

    // The plain walk the index stands in for.
    private static List<T> Walk<T>(Engine engine, bool includeInactive)
        where T : class =>
        [.. engine.AllObjects(includeInactive).SelectMany(o => o.Components)
            .Where(c => c is T && !c.IsDestroyed && (includeInactive || c.Enabled || c is not Behaviour)).Cast<T>()];

    /// <summary>
    /// Empty on purpose of the lookup: it gives the test an interface to search by, which no
    /// component has as its exact type.
    /// </summary>
    private interface IMarked
    {
    }

    private class Marker : Behaviour, IMarked
    {
    }

    private sealed class SubMarker : Marker
    {
    }
}
