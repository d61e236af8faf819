using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Platform.Core;
using Busway.Platform.Timing;

#pragma warning disable CS8981 // the splash controller keeps the game's own lower-case name

namespace Busway.Game.Menus;

/// <summary>
/// The splash: hides banner slot 2, shows slot 1, waits 5 s of game time (a time scale of 0
/// holds it) and then loads the scene named by <see cref="scenename"/> in place of itself.
/// </summary>
public sealed class saplah : Behaviour
{
    public const float Seconds = 5f;

    /// <summary>The scene that follows the splash.</summary>
    public string scenename = SceneNames.MainMenu;

    protected override void OnStart()
    {
        var ads = MenuServices.Ads(Engine);
        ads.hidetopleft();
        ads.bottomleft();
        StartSequence(seen());
    }

    private IEnumerator<Wait> seen()
    {
        yield return Wait.Seconds(Seconds);
        ScreenFlow.Of(Engine).Leave(scenename);
    }
}
