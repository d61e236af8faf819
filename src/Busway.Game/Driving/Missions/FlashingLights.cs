using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>An emergency light bar: its two lamps take turns, a few times a second.</summary>
public sealed class FlashingLights : Behaviour
{
    public required SceneObject Left { get; init; }

    public required SceneObject Right { get; init; }

    public float Period { get; set; } = 0.5f;

    private float _time;

    protected override void OnUpdate()
    {
        _time = (_time + Engine.Clock.DeltaTime) % Period;
        var first = _time < Period / 2f;
        if (Left.ActiveSelf != first)
        {
            Left.SetActive(first);
            Right.SetActive(!first);
        }
    }
}
