namespace Busway.Platform.Services.Dependencies;

/// <summary>
/// The answer of a dependency check: <see cref="Available"/>, or what is missing. The text form is
/// the status name followed by what and where, so the game's one error line tells the whole story.
/// </summary>
public sealed record DependencyStatus(string Name, string? Detail)
{
    public static DependencyStatus Available { get; } = new("Available", null);

    public bool IsAvailable => Detail is null;

    public static DependencyStatus Missing(string detail) => new("UnavailableMissing", detail);

    public static DependencyStatus Other(string detail) => new("UnavailableOther", detail);

    public override string ToString() => Detail is null ? Name : $"{Name} ({Detail})";
}
