using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.LevelSelect;

/// <summary>Fills a bar over a number of game-time seconds from when its panel is shown.</summary>
public sealed class LoadingBar : Behaviour
{
    public Image? Bar;
    public float Seconds = 5f;
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void OnUpdate()
    {
        _t += Engine.Clock.DeltaTime;
        if (Bar is not null)
        {
            Bar.FillAmount = Math.Clamp(_t / Seconds, 0f, 1f);
        }
    }
}
