using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Menus;

/// <summary>The splash's animation in game time: the bus drives in along the road, the title fades up, the bar fills over the splash.</summary>
public sealed class SplashAnimation : Behaviour
{
    public RectTransform? Bus;
    public Text? Title;
    public Text? Subtitle;
    public Image? Bar;

    private float _t;

    protected override void OnUpdate()
    {
        _t += Engine.Clock.DeltaTime;
        var drive = Math.Clamp(_t / 2.2f, 0f, 1f);
        var eased = 1f - ((1f - drive) * (1f - drive) * (1f - drive));
        if (Bus is not null)
        {
            Bus.AnchoredPosition = new Vector2(-760f + (760f * eased), Bus.AnchoredPosition.Y);
        }

        var fade = Math.Clamp((_t - 0.6f) / 1.2f, 0f, 1f);
        if (Title is not null)
        {
            Title.Color = Title.Color.WithAlpha(fade);
        }

        if (Subtitle is not null)
        {
            Subtitle.Color = Subtitle.Color.WithAlpha(Math.Clamp((_t - 1.4f) / 1f, 0f, 1f));
        }

        if (Bar is not null)
        {
            Bar.FillAmount = Math.Clamp(_t / saplah.Seconds, 0f, 1f);
        }
    }
}
