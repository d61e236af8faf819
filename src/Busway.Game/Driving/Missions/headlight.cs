/*
 * Reveals a scene object and plays a sound when a collider belonging to the player's bus enters
 * the trigger, and undoes both when one leaves. Both callbacks filter through IsBus, so other
 * colliders change nothing.
 */
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Physics;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Busway.Game.Driving.Missions;

/// <summary>A road-side light that comes on, with a horn, while the bus is inside its trigger volume.</summary>
public sealed class headlight : Behaviour
{
    public SceneObject? headligght;

    public AudioSource? horn;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBus(other))
        {
            headligght?.SetActive(true);
            horn?.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsBus(other))
        {
            headligght?.SetActive(false);
            horn?.Stop();
        }
    }

    /// <summary>
    /// The tag may sit on the collider's own object or on its rigidbody's; with no rigidbody, the
    /// comparison with true turns null into false.
    /// </summary>
    private static bool IsBus(Collider other) =>
        other.SceneObject.CompareTag(BusFactory.PlayerTag) || other.AttachedRigidbody?.SceneObject.CompareTag(BusFactory.PlayerTag) == true;
}
