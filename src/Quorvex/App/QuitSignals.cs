using System.Runtime.InteropServices;
using Quorvex.Engine.Hosting;

namespace Quorvex.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a service manager's stop, Ctrl+C in a terminal) end the
/// game as a quit does: the handler only asks the frame loop to stop, and the loop's own way out
/// stores what waits, closes the database and lets go of the folder's lock, with exit code 0. A
/// signal that comes during start-up, before there is a loop, is kept and ends the start as soon
/// as it can.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile GameHost? _host;
    private volatile bool _received;

    private QuitSignals()
    {
    }

    /// <summary>Whether one of the signals has come.</summary>
    public bool Received => _received;

    /// <summary>Starts listening; the signals no longer end the process at once.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
        }

        return signals;
    }

    /// <summary>The loop that a signal stops from now on (one that came already stops it at once).</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        if (_received)
        {
            host.Quit(0);
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The process is not ended here: the frame loop ends it, on its own thread.
        context.Cancel = true;
        _received = true;
        _host?.Quit(0);
    }
}
