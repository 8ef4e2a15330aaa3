using System.Runtime.InteropServices;

namespace Jigsaw.Platform;

/// <summary>
/// SIGTERM (logout, shutdown), SIGINT (Ctrl+C) and SIGHUP (a closed terminal) would end the process
/// without any of its closing code. Registered, they only raise a flag; the host's loop sees it and
/// closes the game on the loop thread as closing the window does.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile string? _received;

    QuitSignals() { }

    public static QuitSignals Register()
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(signal, q.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    void Handle(PosixSignalContext context)
    {
        // A second signal while the game closes ends it at once, as a stuck close must not trap the player.
        if (_received != null) return;
        context.Cancel = true;
        _received = context.Signal.ToString();
    }

    /// <summary>True once one of the signals arrived.</summary>
    public bool Requested => _received != null;

    /// <summary>Journals the signal that ended the run, if one did.</summary>
    public void RecordIn(Engine engine)
    {
        if (_received is { } name) engine.Journal.Record("signal", ("name", name));
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
