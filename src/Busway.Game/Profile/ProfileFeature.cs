/*
 * Hooks the driver profile into the game: its scene goes into the catalogue, its stored and picked
 * values into the progress dump, and its static picks back to 0.
 */
using System.Text.Json.Nodes;
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Profile;

/// <summary>The driver profile screen and its picks for the run.</summary>
public sealed class ProfileFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => ProfileScene.Register(catalogue);

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Store;
        // The lambda reads store and statics when it runs, not at install, so ProfileIndex can
        // differ from COMPANYLOGO while a picked logo is unsaved.
        ProgressDump.Of(engine).Add("profile", () => new JsonObject
        {
            ["Playername"] = store.GetString(ProgressKeys.Playername),
            ["cCompanyname"] = store.GetString(ProgressKeys.cCompanyname),
            ["COMPANYLOGO"] = store.GetInt(ProgressKeys.COMPANYLOGO),
            ["DRIVERIMAGE"] = store.GetInt(ProgressKeys.DRIVERIMAGE),
            ["AGE"] = store.GetString(ProgressKeys.AGE),
            ["ProfileIndex"] = Profil.ProfileIndex,
            ["DRIVERINDEX"] = Profil.DRIVERINDEX,
        });
    }

    /// <summary>
    /// Static picks outlast any one Profil; the stored choices stay untouched here.
    /// </summary>
    public void ResetStatics()
    {
        Profil.ProfileIndex = 0;
        Profil.DRIVERINDEX = 0;
    }
}
