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

    public string Version { get; init; } = "0.1.0";

    /// <summary>The package id the default device services report; the game passes its own.</summary>
    public string PackageId { get; init; } = string.Empty;
}
