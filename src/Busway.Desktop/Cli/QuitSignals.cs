using System.Runtime.InteropServices;

namespace Busway.Desktop.Cli;

/// <summary>
/// SIGTERM, Ctrl+C (SIGINT) and a closed terminal (SIGHUP) ask the game to quit the normal
/// way, at the next frame, so the store is flushed and its last write waited for, instead of
/// the runtime ending the process on the spot. A second signal while that quit is still
/// running ends the process at once, as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly CancellationTokenSource _quit = new();
    private int _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still work.
            }
        }
    }

    /// <summary>Cancelled when a quit signal arrives, so a wait can end at once.</summary>
    public CancellationToken Token => _quit.Token;

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => Volatile.Read(ref _received) != 0;

    /// <summary>The shell's convention for a program ended by a signal: 128 + its number.</summary>
    public int ExitCode => 128 + Volatile.Read(ref _received);

    /// <summary>The signal's name for the log ("SIGTERM"), or null when none came.</summary>
    public string? Name => Volatile.Read(ref _received) switch
    {
        0 => null,
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        var n => $"signal {n}",
    };

    private void OnSignal(PosixSignalContext context)
    {
        var number = context.Signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        };

        // The first one is ours to handle; a second one falls through to the default and ends the process.
        context.Cancel = Interlocked.CompareExchange(ref _received, number, 0) == 0;
        if (context.Cancel)
        {
            _quit.Cancel();
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _quit.Dispose();
    }
}
