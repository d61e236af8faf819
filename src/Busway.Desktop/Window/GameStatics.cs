using Busway.Game.Driving.Fuel;
using Busway.Game.Driving.Missions;
using Busway.Game.Pedestrians;
using Busway.Game.Services.Ads;

namespace Busway.Desktop.Window;

/// <summary>
/// The parts of a game it keeps in statics (a player's process runs one game). A benchmark that
/// runs two cities side by side takes each one's statics when its frame ends and puts them back
/// before its next frame, so neither city's walkers, missions or fuel act on the other's objects
/// (which once removed a walker from the wrong game's lists mid-run).
/// </summary>
internal readonly record struct GameStatics(PopulationManager? Population, Gameplay? Gameplay, Fuel? Fuel, CallAds? Calls, AdsManager? Ads, AdmobAdManager? AdManager)
{
    public static GameStatics Take() => new(PopulationManager.instance, Gameplay.instance, Fuel.instance, CallAds.instance, AdsManager.instance, AdmobAdManager.instance);

    public void PutBack()
    {
        PopulationManager.instance = Population;
        Gameplay.instance = Gameplay;
        Fuel.instance = Fuel;
        CallAds.instance = Calls;
        AdsManager.instance = Ads;
        AdmobAdManager.instance = AdManager;
    }
}
