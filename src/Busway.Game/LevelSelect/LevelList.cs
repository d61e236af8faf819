using Busway.Platform.Hosting;

namespace Busway.Game.LevelSelect;

/// <summary>
/// The driving levels level selection shows: how many there are and the city of each, as the
/// driving mode reads them for a run (null for a level whose city file did not load, which gets no
/// card). The driving mode installs it in <c>engine.Services</c>; a build without it shows ten
/// levels with no city names.
/// </summary>
public sealed class LevelList(int count, Func<Engine, IReadOnlyList<string?>> names)
{
    public static readonly LevelList Default = new(10, static _ => []);

    public int Count => count;

    public IReadOnlyList<string?> Names(Engine engine) => names(engine);

    public static LevelList Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<LevelList>() ?? Default;
    }
}
