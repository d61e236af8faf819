using Busway.Game.LevelSelect;
using Busway.Platform.Core;
using Busway.Platform.Physics;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// On every bus: turns the bus's entry into the route's tagged triggers into the mission's steps
/// (the stop, the drop-off, and the road events of <see cref="RoadEvents"/>; each trigger fires
/// once, its collider is switched off), shows a short note on a bump into
/// traffic or scenery (one at a time: a new bump's note replaces the last), gives the follow camera this bus's distance and height, and turns the
/// camera to the level's angles 2 s into the pick-up and the drop-off.
/// </summary>
public sealed class MainPlayer : Behaviour
{
    public const string Pickup = "pickpasnger";
    public const string Dropoff = "Droppassenger";
    public const string Accident = AccidentEvent.TriggerTag;
    public const string Licence = LicenceCheckEvent.TriggerTag;
    public const string Raining = RainEvent.TriggerTag;
    public const string Puncture = TyrePunctureEvent.TriggerTag;
    public const string JamWarning = JamWarningEvent.TriggerTag;
    public const string Jam = TrafficJamEvent.TriggerTag;
    public const string Untagged = "Untagged";
    public const float NoteSeconds = 2.7f;
    public const float CameraDelaySeconds = 2f;

    /// <summary>
    /// Camera angles for the pick-up, indexed by levelNO; the drop-off reads the second pair,
    /// orbitX2val and orbity2val.
    /// </summary>
    public int[] orbitXval = [];

    public int[] orbitYval = [];

    public int[] orbitX2val = [];

    public int[] orbity2val = [];

    /// <summary>
    /// Null entries are skipped. Bumped draws from the first four slots at most, while noteOff
    /// clears up to five.
    /// </summary>
    public SceneObject?[] note = [];

    public float distance;

    public float height;

    protected override void OnStart()
    {
        // The fields are copied to the camera once, so they must be set before the bus starts.
        if (Gameplay.instance?.vehicleCam is { } cam)
        {
            cam.Distance = distance;
            cam.Height = height;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is BoxCollider { IsTrigger: true })
        {
            Entered(other.SceneObject);
        }
    }

    /// <summary>The bus has entered the trigger volume on <paramref name="trigger"/>: the trigger table.</summary>
    public void Entered(SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var game = Gameplay.instance;
        if (game is null || trigger.GetComponent<BoxCollider>() is not { Enabled: true } box)
        {
            return;
        }

        var tag = trigger.Tag;
        var bus = game.Vehicle;
        switch (tag)
        {
            case Pickup:
                game.Record.Arrived(pickup: true);
                ThirdPerson(game);
                Engine.Device.Vibrate();
                bus?.Drag = Gameplay.HeldDrag;
                StartSequence(DELYIN());
                StartSequence(game.doorAnim(trigger));
                box.Enabled = false;
                HideChild(trigger, 0);
                break;
            case Dropoff:
                game.Record.Arrived(pickup: false);
                ThirdPerson(game);
                Engine.Device.Vibrate();
                bus?.Drag = Gameplay.HeldDrag;
                if (game.Bus is { } body)
                {
                    body.Transform.DoMove(trigger.Transform.Position, 2f);
                    body.Transform.DoLocalRotateQuaternion(trigger.Transform.LocalRotation, 2f);
                }

                StartSequence(DELYINn());
                game.droppassgner();
                box.Enabled = false;
                HideChild(trigger, 0);
                break;
            default:
                if (!game.Events.Fire(tag, trigger))
                {
                    return;
                }

                box.Enabled = false;
                break;
        }

        game.TriggersFired.Add(tag);
        Engine.Log.Info($"mission: trigger {tag}");
    }

    protected override void OnCollisionEnter(Collision collision) => Bumped(collision.Tag);

    /// <summary>The bus has hit something tagged <paramref name="tag"/>: a note for traffic and untagged scenery.</summary>
    public void Bumped(string tag)
    {
        if (tag is not (Untagged or ITrafficService.CarTag))
        {
            return;
        }

        Engine.Device.Vibrate();
        if (note.Length > 0)
        {
            // The notes share one place on screen: a new knock's note replaces the one showing
            // instead of being drawn over it.
            var r = Engine.Random.Range(0, Math.Min(4, note.Length));
            noteOff();
            note[r]?.SetActive(true);
        }

        StartSequence(NoteOffLater());
    }

    public void noteOff()
    {
        // It is not told which note was shown, so it hides them all.
        for (var i = 0; i < Math.Min(5, note.Length); i++)
        {
            note[i]?.SetActive(false);
        }
    }

    public IEnumerator<Wait> DELYIN()
    {
        yield return Wait.Seconds(CameraDelaySeconds);
        Orbit(orbitXval, orbitYval);
    }

    public IEnumerator<Wait> DELYINn()
    {
        yield return Wait.Seconds(CameraDelaySeconds);
        Orbit(orbitX2val, orbity2val);
    }

    private IEnumerator<Wait> NoteOffLater()
    {
        yield return Wait.Seconds(NoteSeconds);
        noteOff();
    }

    private static void Orbit(int[] x, int[] y)
    {
        if (Gameplay.instance?.vehicleCam is { } cam)
        {
            // The level is read after the wait, not when the trigger fired, and both arrays need
            // an entry for it.
            cam.OrbitX = x[LevelSelection.levelNO];
            cam.OrbitY = y[LevelSelection.levelNO];
        }
    }

    private static void ThirdPerson(Gameplay game)
    {
        if (game.vehicleCam is not null)
        {
            game.vehicleCam.Mode = FollowCameraMode.ThirdPerson;
        }
    }

    private static void HideChild(SceneObject trigger, int index)
    {
        if (index < trigger.Transform.ChildCount)
        {
            trigger.Transform.GetChild(index).SceneObject.SetActive(false);
        }
    }
}
