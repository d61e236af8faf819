/*
 * Plays the level's road events by switching shared scene objects on and off against timed waits.
 * An entry either starts an iterator that runs the whole scene, or makes its first changes at once
 * and leaves the rest to a second method that After calls two seconds later. The iterators hide
 * the driving controls and the bus, show route stages, and finish by raising panels without
 * bringing the bus or controls back. Only the rain pair, l_2Rain then l_2Day, returns the bus to
 * free driving itself.
 */
using Busway.Game.LevelSelect;
using Busway.Platform.Timing;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Missions;

/// <summary>The road events and the weather: each slows, stops or hides the bus, plays its scene with fades and ends on a screen.</summary>
public sealed partial class Gameplay
{
    public const float RainLightIntensity = 0.5f;
    public const float RainFogDensity = 0.009f;

    public void accident() => StartEvent("accident", Accidentt());

    public void licence() => StartEvent("licence check", licencee());

    public void tyrepunchher() => StartEvent("tyre puncture", pumcherr());

    /// <summary>
    /// Phase is set before the sequence starts, so a sequence that writes its own Phase at the end,
    /// such as "mission offer", has the last word.
    /// </summary>
    internal void StartEvent(string name, IEnumerator<Wait> sequence)
    {
        Phase = name;
        StartSequence(sequence);
    }

    /// <summary>
    /// The waits add up to 9 seconds: stage 2 shows from 0 to 6, stage 3 from then on, and the
    /// offer comes at 9.
    /// </summary>
    internal IEnumerator<Wait> Accidentt()
    {
        unfade?.SetActive(true);
        ui?.SetActive(false);
        Bus?.SetActive(false);
        RouteStage(2)?.SetActive(true);
        yield return Wait.Seconds(1);
        unfade?.SetActive(false);
        yield return Wait.Seconds(4);
        fade?.SetActive(true);
        yield return Wait.Seconds(1);
        fade?.SetActive(false);
        // The stages swap in the same step that exchanges fade for unfade; a wait between these
        // lines would let the change be seen uncovered.
        RouteStage(2)?.SetActive(false);
        RouteStage(3)?.SetActive(true);
        unfade?.SetActive(true);
        yield return Wait.Seconds(1);
        unfade?.SetActive(false);
        yield return Wait.Seconds(2);
        accdientpanel?.SetActive(true);
        messionpanel2?.SetActive(true);
        Phase = "mission offer";
    }

    internal IEnumerator<Wait> licencee()
    {
        fade?.SetActive(true);
        ui?.SetActive(false);
        if (Vehicle is { } v)
        {
            // A kinematic body ignores forces, so the bus is held at once, where the other events
            // slow it with drag.
            v.IsKinematic = true;
            v.Interpolate = false;
        }

        yield return Wait.Seconds(1);
        Bus?.SetActive(false);
        RouteStage(2)?.SetActive(false);
        RouteStage(3)?.SetActive(true);
        fade?.SetActive(false);
        yield return Wait.Seconds(1);
        showlicence?.SetActive(true);
        yield return Wait.Seconds(2);
        licenseimage?.SetActive(true);
    }

    internal IEnumerator<Wait> pumcherr()
    {
        if (Vehicle is { } v)
        {
            // The drag slows the bus during the second before it is hidden, and nothing in this
            // sequence sets it back.
            v.Drag = HeldDrag;
        }

        fade?.SetActive(true);
        ui?.SetActive(false);
        yield return Wait.Seconds(1);
        Bus?.SetActive(false);
        fade?.SetActive(false);
        RouteStage(3)?.SetActive(true);
        yield return Wait.Seconds(2);
        fade?.SetActive(true);
        yield return Wait.Seconds(2);
        fade?.SetActive(false);
        yield return Wait.Seconds(2);
        tyrespanel?.SetActive(true);
        wiperpanel?.SetActive(false);
        messionpanel?.SetActive(true);
        Phase = "mission offer";
    }

    public void trafficjammessage()
    {
        Phase = "traffic jam";
        if (Vehicle is { } v)
        {
            v.Drag = HeldDrag;
        }

        if (gamesound is not null)
        {
            gamesound.Volume = 0f;
        }

        ui?.SetActive(false);
        // The bus stays visible and held while the jam and its panel wait two seconds.
        StartSequence(After(2, trafficjammessageoff));
    }

    public void trafficjammessageoff()
    {
        RouteStage(4)?.SetActive(true);
        trafficjampanel?.SetActive(true);
        tyrespanel?.SetActive(false);
    }

    public void wiprkhrb()
    {
        Phase = "rain on the road";
        if (Vehicle is { } v)
        {
            v.Drag = HeldDrag;
        }

        ui?.SetActive(false);
        if (vehicleCam is not null)
        {
            vehicleCam.Mode = FollowCameraMode.FirstPerson;
        }

        wiperbtn?.SetActive(true);
    }

    /// <summary>
    /// wiper and wipers are alternatives: this call and wpiperoff each show one and hide the other.
    /// </summary>
    public void wpiperon()
    {
        busobject?.wiper?.SetActive(true);
        busobject?.wipers?.SetActive(false);
    }

    public void wpiperoff()
    {
        busobject?.wipers?.SetActive(true);
        busobject?.wiper?.SetActive(false);
    }

    public void wiperwaste() => busobject?.wiperwaste?.SetActive(true);

    public void l_2Rain()
    {
        // levelNO counts from zero, so this is the second level.
        if (LevelSelection.levelNO != 1)
        {
            return;
        }

        if (DIRECTIONIGHT is not null)
        {
            DIRECTIONIGHT.Intensity = RainLightIntensity;
        }

        if (Vehicle is { } v)
        {
            v.Drag = HeldDrag;
        }

        fade?.SetActive(true);
        ui?.SetActive(false);
        StartSequence(After(2, l_2Day));
    }

    /// <summary>
    /// Brings the rain in while fade still covers the view, then lifts it and drops the drag from
    /// 10 to 0.01. It doesn't check the level; l_2Rain does that before scheduling it.
    /// </summary>
    public void l_2Day()
    {
        ui?.SetActive(true);
        Engine.Render.Sky = rain;
        Rain?.SetActive(true);
        Engine.Render.FogDensity = RainFogDensity;
        fade?.SetActive(false);
        if (Vehicle is { } v)
        {
            v.Drag = FreeDrag;
        }
    }

    public void l_3()
    {
        if (LevelSelection.levelNO == 2)
        {
            RouteStage(4)?.SetActive(false);

            // The jam is over: its warning would otherwise sit over the rest of the level.
            trafficjammasge?.SetActive(false);
        }
    }

    private static IEnumerator<Wait> After(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
