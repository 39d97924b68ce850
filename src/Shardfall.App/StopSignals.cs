using System.Runtime.InteropServices;

namespace Shardfall.App;

/// <summary>
/// SIGTERM (a session ending, <c>kill</c>) and SIGINT (Ctrl-C) end the game the way closing the window does: the
/// default termination is cancelled, the frame loop stops at the end of the frame it is in, and the run finishes
/// as usual (the save of that last complete frame, the settings, the summary line), then exits with 128 + the
/// signal's number (143 or 130), as shells expect of a program stopped by a signal. A second signal while the game
/// is finishing is not cancelled: whoever insists gets the default termination (the save is atomic either way).
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    private StopSignals() { }

    /// <summary>Starts listening for SIGTERM and SIGINT until disposed.</summary>
    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        try
        {
            stop._registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => stop.OnSignal(c, SigTerm)));
            stop._registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => stop.OnSignal(c, SigInt)));
        }
        catch (PlatformNotSupportedException)
        {
            // A system without these signals: the window's close button and the frame limits still end the run.
        }
        return stop;
    }

    /// <summary>True once a signal asked the game to stop (read by the frame loop, set on the signal's thread).</summary>
    public bool Requested => _signal != 0;

    /// <summary>128 + the signal's number once one arrived; null otherwise.</summary>
    public int? ExitCode => _signal == 0 ? null : 128 + _signal;

    /// <summary>"SIGTERM" or "SIGINT" once one arrived.</summary>
    public string? Name => _signal switch { SigTerm => "SIGTERM", SigInt => "SIGINT", _ => null };

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (_signal != 0) return;
        context.Cancel = true;
        _signal = number;
    }

    /// <summary>The exit code of a run that ended with <paramref name="code"/>: a signal's, when one stopped it.</summary>
    public int Finish(int code)
    {
        if (ExitCode is not { } signalled) return code;
        Console.Error.WriteLine($"shardfall: stopped by {Name} at the end of a frame.");
        return code == 0 ? signalled : code;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
