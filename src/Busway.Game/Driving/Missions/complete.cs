using Busway.Game.Screens;
using Busway.Platform.Core;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Busway.Game.Driving.Missions;

/// <summary>On a mission's completion screen: the first time the screen shows, the mini-game's interstitial is asked for.</summary>
public sealed class complete : Behaviour
{
    public const string Placement = "interstitial_minigamecomplete";

    protected override void OnStart() => MenuServices.Ads(Engine).showAdmobInterstitial_remote(Placement);
}
