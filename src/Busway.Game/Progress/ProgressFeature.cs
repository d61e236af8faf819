using Busway.Game.Common;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Progress;

/// <summary>
/// Stored progress: no scenes of its own; it checks the stored keys when a run starts and adds
/// the "progress" section to the state dump, which the other features fill with their own fields.
/// </summary>
public sealed class ProgressFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
    }

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        StoredProgressCheck.Run(engine.Store);
        var dump = engine.Services.Set(new ProgressDump(engine));
        engine.RegisterDumpSection(ProgressDump.Section, dump.Build);
    }

    public void ResetStatics()
    {
    }
}
