namespace Busway.Platform.Scripting;

/// <summary>
/// Script commands a feature adds on top of the runner's own (the driving mode adds
/// <c>autopilot on|off</c>). Put one in <c>engine.Services</c> and add commands to it; a script
/// line whose first word is a command here is checked by <paramref name="Check"/> when the script
/// is read and run by <paramref name="Run"/> in its turn.
/// </summary>
public sealed class ScriptCommands
{
    private readonly Dictionary<string, Command> _commands = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds a command. <paramref name="check"/> returns what is wrong with the arguments, or null;
    /// <paramref name="run"/> returns why it failed (the script fails with it), or null.
    /// </summary>
    public void Add(string name, string usage, Func<IReadOnlyList<string>, string?> check, Func<IReadOnlyList<string>, string?> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(check);
        ArgumentNullException.ThrowIfNull(run);
        _commands[name] = new Command(usage, check, run);
    }

    public bool Contains(string name) => _commands.ContainsKey(name);

    internal bool TryGet(string name, out Command command) => _commands.TryGetValue(name, out command!);

    internal sealed record Command(string Usage, Func<IReadOnlyList<string>, string?> Check, Func<IReadOnlyList<string>, string?> Run);
}
