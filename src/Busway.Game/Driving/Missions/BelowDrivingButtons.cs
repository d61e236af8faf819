using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// A message banner that stays readable whatever is on screen: below the driving buttons while
/// they show, up in its usual place above an event's screen once they are hidden.
/// </summary>
public sealed class BelowDrivingButtons : Behaviour
{
    public const float UsualTop = 110f;

    public required Gameplay Game { get; init; }

    public static float HudTop => DrivingHud.TopBannerClearance + 112f;

    protected override void OnLateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var top = Game.ui is { ActiveInHierarchy: true } ? HudTop : UsualTop;
        if (rect.AnchoredPosition.Y != top)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top);
        }
    }
}
