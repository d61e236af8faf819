using Busway.Game.Progress;
using Busway.Platform.Core;

namespace Busway.Game.Menus;

/// <summary>
/// The first-run gate of the start screen: until the player has accepted the notice once
/// ("permission" = 1) the screen shows <see cref="claimpanel"/>; from then on it opens straight on
/// <see cref="mainpnl"/>.
/// </summary>
public sealed class ProfileCheck : Behaviour
{
    public SceneObject? claimpanel;
    public SceneObject? mainpnl;

    protected override void OnStart()
    {
        Engine.Clock.TimeScale = 1f;
        Engine.Device.ScreenNeverSleeps = true;
        if (Engine.Store.GetInt(ProgressKeys.permission) == 1)
        {
            mainpnl?.SetActive(true);
            claimpanel?.SetActive(false);
        }
    }

    /// <summary>The notice's accept button.</summary>
    public void acceptpermission()
    {
        Engine.Store.SetInt(ProgressKeys.permission, 1);
        claimpanel?.SetActive(false);
        mainpnl?.SetActive(true);
    }
}
