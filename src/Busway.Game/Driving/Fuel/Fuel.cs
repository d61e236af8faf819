using Busway.Platform.Core;
using Busway.Platform.Timing;
using Busway.Platform.UI;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Fuel;

/// <summary>
/// The fuel bar of the first level: the gauge empties linearly over <see cref="duration"/>
/// seconds of game time from the first time the component is enabled; an empty tank stops the
/// bus where it is and shows the out-of-fuel screen. <see cref="ResetFuel"/> fills it again.
/// </summary>
public sealed class Fuel : Behaviour
{
    public const float FullTankSeconds = 300f;

    public static Fuel? instance;

    public SceneObject? fuelPanel;

    public SceneObject? fuelimage;

    public Image? fuelBar;

    public float duration = FullTankSeconds;

    /// <summary>The bus an empty tank stops, as the mission scene passes it in (read when the tank runs dry).</summary>
    public Func<IDrivenVehicle?>? bus;

    /// <summary>The driving controls an empty tank hides, as the mission scene passes them in.</summary>
    public Func<SceneObject?>? drivingUi;

    public float Gauge => fuelBar?.FillAmount ?? 0f;

    /// <summary>True from the start of the first drain.</summary>
    public bool Draining { get; private set; }

    public bool Empty { get; private set; }

    protected override void OnStart()
    {
        instance = this;
        StartSequence(Decrease());
    }

    public void ResetFuel()
    {
        StopAllSequences();
        Empty = false;
        if (fuelBar is not null)
        {
            fuelBar.FillAmount = 1f;
        }

        StartSequence(Decrease());
        fuelPanel?.SetActive(false);
    }

    public void inter()
    {
    }

    private IEnumerator<Wait> Decrease()
    {
        Draining = true;
        var elapsed = 0f;
        const float from = 1f;
        const float to = 0f;
        while (elapsed < duration)
        {
            elapsed += Engine.Clock.DeltaTime;
            if (fuelBar is not null)
            {
                fuelBar.FillAmount = from + ((to - from) * Math.Clamp(elapsed / duration, 0f, 1f));
            }

            yield return Wait.NextFrame;
        }

        if (fuelBar is not null)
        {
            fuelBar.FillAmount = 0f;
        }

        Empty = true;
        if (bus?.Invoke() is { } vehicle)
        {
            vehicle.Interpolate = false;
            vehicle.IsKinematic = true;
        }

        drivingUi?.Invoke()?.SetActive(false);
        fuelPanel?.SetActive(true);
        fuelimage?.SetActive(true);
        Engine.Log.Info("fuel: the tank is empty");
    }
}
