/*
 * Runs a bare engine frame by frame and checks the order in which it calls its behaviours.
 * Recorder behaviours write lines such as "A.Start" into a journal shared by the whole test, which
 * is compared line for line and cleared between phases so that each comparison covers one step.
 * Objects come from a scene catalogue, a template or straight from the engine. The last test has
 * no written-out journal: it plays random scripts twice and derives the expected journal of one
 * run from the other.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using CsCheck;

namespace Busway.Platform.Tests.Core;

public class LifecycleTests
{
    private static Engine NewEngine(SceneCatalogue? catalogue = null) => new(new EngineOptions { Catalogue = catalogue });

    [Fact]
    public void A_scene_batch_creates_everything_before_any_start_and_starts_before_updates()
    {
        var journal = new List<string>();
        var catalogue = new SceneCatalogue("test").Add("Level", (e, _) =>
        {
            var a = e.Create("A");
            a.AddComponent(new Recorder { Journal = journal });
            var b = e.Create("B", a.Transform);
            b.AddComponent(new Recorder { Journal = journal });
            var hidden = e.Create("Hidden");
            hidden.AddComponent(new Recorder { Journal = journal });
            // The recorder was added while this object was still active, yet the journal holds no
            // line from it: Create and Enable wait until the scene's builder has returned, and by
            // then the object is hidden.
            hidden.SetActive(false);
        });
        var engine = NewEngine(catalogue);

        engine.Scenes.LoadSceneNow("Level");
        Assert.Equal(["A.Create", "A.Enable", "B.Create", "B.Enable"], journal);

        journal.Clear();
        engine.Frame(1 / 60.0);
        // The passes run one after the other over all behaviours, not behaviour by behaviour: both
        // starts come before the first update, and both updates before the first late update.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.Late", "B.Late"], journal);
    }

    [Fact]
    public void A_late_activation_creates_once_and_enable_disable_follow_only_real_changes()
    {
        var journal = new List<string>();
        var engine = NewEngine();
        var parent = engine.Create("P");
        // Hiding the parent is enough to hold back the child's Create, although the child's own
        // active flag is never touched.
        parent.SetActive(false);
        var child = engine.Create("C", parent.Transform);
        var rec = child.AddComponent(new Recorder { Journal = journal });
        engine.Frame(1 / 60.0);
        Assert.Empty(journal);

        parent.SetActive(true);
        // Repeating the call changes nothing, so the journal below has a single C.Enable.
        parent.SetActive(true);
        engine.Frame(1 / 60.0);
        Assert.Equal(["C.Create", "C.Enable", "C.Start", "C.Update", "C.Late"], journal);

        journal.Clear();
        rec.Enabled = false;
        parent.SetActive(false); // already disabled: no second disable
        rec.Enabled = true; // object hidden: nothing
        parent.SetActive(true);
        // A behaviour is on only when its own flag and its whole chain of objects are on, and only
        // a change of that combined state is reported. No frame runs between these four switches,
        // so both lines are written inside the setters themselves.
        Assert.Equal(["C.Disable", "C.Enable"], journal);
    }

    [Fact]
    public void Adds_and_removals_during_a_pass_take_effect_after_it()
    {
        var journal = new List<string>();
        var engine = NewEngine();
        var victim = engine.Create("Victim").AddComponent(new Recorder { Journal = journal });
        var spawner = engine.Create("Spawner");
        var spawned = false;
        spawner.AddComponent(new Recorder
        {
            Journal = journal,
            OnUpdateAction = r =>
            {
                // The action runs in every frame; without this guard the second frame would create
                // another "New" and spoil the second journal.
                if (spawned)
                {
                    return;
                }

                spawned = true;
                // Disable is written at once, in the middle of the update pass, and Victim then
                // misses the late pass of a frame in which it was already updated.
                victim.Enabled = false;
                engine.Create("New").AddComponent(new Recorder { Journal = journal });
            },
        });
        engine.Frame(1 / 60.0);

        // Victim updated before the spawner ran; New was created during the pass and waits for its start.
        Assert.Equal(
            ["Victim.Create", "Victim.Enable", "Spawner.Create", "Spawner.Enable", "Victim.Start", "Spawner.Start",
             "Victim.Update", "Spawner.Update", "Victim.Disable", "New.Create", "New.Enable", "Spawner.Late"],
            journal);

        journal.Clear();
        engine.Frame(1 / 60.0);
        // New gets its start at the head of the next frame and then runs after Spawner, in order
        // of creation; Victim stays silent because it is still disabled.
        Assert.Equal(["New.Start", "Spawner.Update", "New.Update", "Spawner.Late", "New.Late"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_tree()
    {
        var journal = new List<string>();
        var engine = NewEngine();
        var root = engine.Create("R");
        root.AddComponent(new Recorder { Journal = journal });
        var child = engine.Create("K", root.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        engine.Frame(1 / 60.0);
        journal.Clear();

        engine.Destroy(root);
        // Destroy only books the removal. Root and child get one more full frame, then both are
        // disabled and only after that both destroyed, the parent first each time.
        Assert.False(root.IsDestroyed);
        engine.Frame(1 / 60.0);
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.Equal(["R.Update", "K.Update", "R.Late", "K.Late", "R.Disable", "K.Disable", "R.Destroy", "K.Destroy"], journal);
        Assert.Null(engine.Find("R"));
        Assert.False(child.Exists());
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time_and_wires_before_create()
    {
        var engine = NewEngine();
        var seen = new List<string>();
        var template = new Template("Pair", (e, parent) =>
        {
            var root = e.Create("Pair", parent);
            var rec = root.AddComponent(new Recorder());
            // The action is set after AddComponent and still runs, so Create waits for the builder
            // to return. By then "Half" is attached as well, which is why each build records one
            // child.
            rec.OnCreateAction = r => seen.Add(r.Transform.ChildCount.ToString());
            e.Create("Half", root.Transform);
            return root;
        });

        var first = engine.Instantiate(template);
        // Renaming the first tree's child shows that the second tree comes from running the
        // builder again, not from copying the first.
        first.Transform.GetChild(0).SceneObject.Name = "Renamed";
        var second = engine.Instantiate(template);

        Assert.Equal(["1", "1"], seen);
        Assert.Equal("Half", second.Transform.GetChild(0).SceneObject.Name);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Kept_alive_objects_survive_a_single_load()
    {
        var catalogue = new SceneCatalogue("test").Add("One", (e, _) => e.Create("Local")).Add("Two", (e, _) => e.Create("Other"));
        var engine = NewEngine(catalogue);
        engine.Scenes.LoadSceneNow("One");
        var keeper = engine.Create("Keeper");
        engine.KeepAlive(keeper);

        engine.Scenes.LoadScene("Two");
        // The queued load is checked only after a frame has passed, unlike LoadSceneNow, whose
        // objects are there when it returns.
        engine.Frame(1 / 60.0);

        Assert.True(keeper.Exists());
        Assert.NotNull(engine.Find("Keeper"));
        Assert.Null(engine.Find("Local"));
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, engine.Scenes.SceneCount);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        var journal = new List<string>();
        var engine = NewEngine();
        // Bad is created first and so updates first: Good.Update can only appear if the exception
        // is caught around the single behaviour and not around the pass.
        engine.Create("Bad").AddComponent(new Recorder { Journal = journal, OnUpdateAction = _ => throw new InvalidOperationException("boom") });
        engine.Create("Good").AddComponent(new Recorder { Journal = journal });
        engine.Frame(1 / 60.0);
        Assert.Contains("Good.Update", journal);
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("boom"));
    }

    /// <summary>What a behaviour does to another during its update: the passes' adds and removals.</summary>
    private enum Act
    {
        /// <summary>
        /// Disable and Enable set the behaviour's own flag, Hide and Show that of its object, so a
        /// script can switch a target off in both ways and undo only one.
        /// </summary>
        Disable,
        Enable,
        Hide,
        Show,
        Destroy,
        Create,
    }

    [Fact]
    public void Behaviours_without_frame_calls_change_nothing_but_the_calls_they_would_not_have_had()
    {
        // Some behaviours say they take no frame calls; during updates the others switch, hide,
        // destroy and create behaviours of either kind. The journal must be the one of a run where
        // everyone takes frame calls, less the quiet ones' updates and late updates.
        var gen =
            from quiet in Gen.Bool.Array[1, 10]
            from frames in Gen.Select(Gen.Int[0, 12], Gen.Enum<Act>(), Gen.Int[0, 40], Gen.Bool).Array[0, 4].Array[1, 6]
            select (quiet, frames);
        gen.Sample(c =>
        {
            // Both runs get the same script and name behaviours by order of creation, so "B3" is
            // the same behaviour in each and the quiet names of one run can filter the journal of
            // the other.
            var (withQuiet, quietNames) = Run(c.quiet, c.frames, honourQuiet: true);
            var (everyone, _) = Run(c.quiet, c.frames, honourQuiet: false);
            // The name is the text before the dot. If B0 is quiet, "B0.Update" and "B0.Late" are
            // dropped, while "B0.Start", "B0.Enable" and the like must still match in place.
            var expected = everyone.Where(line => !(quietNames.Contains(line[..line.IndexOf('.')]) && (line.EndsWith(".Update") || line.EndsWith(".Late"))));
            return expected.SequenceEqual(withQuiet);
        }, iter: 300);

        static (List<string> Journal, HashSet<string> Quiet) Run(bool[] quiet, (int Actor, Act Act, int Target, bool Quiet)[][] frames, bool honourQuiet)
        {
            var journal = new List<string>();
            // Filled whether or not quiet is honoured, so that a quiet behaviour never acts in
            // either run; otherwise the two scripts would drift apart.
            var quietNames = new HashSet<string>();
            var engine = NewEngine();
            var all = new List<Recorder>();
            // Shared with the update actions below: the loop at the end sets it, and they read it
            // to find their row of the script.
            var frame = 0;
            void Add(bool isQuiet)
            {
                var name = $"B{all.Count}";
                if (isQuiet)
                {
                    quietNames.Add(name);
                }

                // Taken before the behaviour is added, so it equals its place in the list and the
                // number in its name.
                var index = all.Count;
                all.Add(engine.Create(name).AddComponent(new Recorder
                {
                    Journal = journal,
                    Quiet = isQuiet && honourQuiet,
                    OnUpdateAction = r =>
                    {
                        // Only the behaviours that take frame calls in both runs act.
                        if (quietNames.Contains(r.SceneObject.Name) || frame >= frames.Length)
                        {
                            return;
                        }

                        foreach (var (actor, act, target, newQuiet) in frames[frame])
                        {
                            // The remainder uses the count at this moment, which a Create in the
                            // same pass raises: actor 7 means B1 among three behaviours but B3
                            // among four. If the number lands on a quiet behaviour, the act is
                            // simply not played.
                            if (actor % all.Count != index)
                            {
                                continue;
                            }

                            var t = all[target % all.Count];
                            switch (act)
                            {
                                // Destroyed behaviours stay in the list to keep the numbering
                                // steady, so each act on a target checks for them first and
                                // otherwise falls through to the default. Create ignores its
                                // target and needs no check.
                                case Act.Disable when !t.IsDestroyed:
                                    t.Enabled = false;
                                    break;
                                case Act.Enable when !t.IsDestroyed:
                                    t.Enabled = true;
                                    break;
                                case Act.Hide when !t.IsDestroyed:
                                    t.SceneObject.SetActive(false);
                                    break;
                                case Act.Show when !t.IsDestroyed:
                                    t.SceneObject.SetActive(true);
                                    break;
                                case Act.Destroy when !t.IsDestroyed:
                                    engine.Destroy(t.SceneObject);
                                    break;
                                case Act.Create:
                                    Add(newQuiet);
                                    break;
                                default:
                                    break;
                            }
                        }
                    },
                }));
            }

            foreach (var q in quiet)
            {
                Add(q);
            }

            // Runs one frame more than the script has rows. The actions do nothing in it, but
            // behaviours created in the last scripted frame get their start and first updates into
            // the journal.
            for (frame = 0; frame <= frames.Length; frame++)
            {
                engine.Frame(1 / 60.0);
            }

            // Quiet behaviours count as live too: taking no frame calls is not the same as being
            // off.
            Assert.Equal(all.Count(r => r.IsActiveAndEnabled), engine.Lifecycle.LiveCount);
            return (journal, quietNames);
        }
    }
}
