using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Scenes;
using Busway.Platform.Storage;

namespace Busway.Platform.Hosting;

public sealed class EngineOptions
{
    public Log? Log { get; init; }

    public SettingsStore? Store { get; init; }

    public IDeviceServices? Device { get; init; }

    public SceneCatalogue? Catalogue { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>
    /// The application's version text. The remote version stop compares it with a number's
    /// shortest text (1.0 reads "1", 0.1 reads "0.1"), so a version meant to be stoppable has
    /// one dot at most and no trailing ".0".
    /// </summary>
    public string Version { get; init; } = "0.1";

    /// <summary>The package id the default device services report; the game passes its own.</summary>
    public string PackageId { get; init; } = string.Empty;
}
