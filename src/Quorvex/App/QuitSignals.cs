using System.Runtime.InteropServices;
using Quorvex.Engine.Hosting;

namespace Quorvex.App;

/// <summary>
/// The system's endings, which end the game as a quit does: the handler only asks the frame loop to
/// stop, and the loop's own way out stores what waits, closes the database and lets go of the
/// folder's lock, with exit code 0. An ending that comes during start-up, before there is a loop,
/// is kept and ends the start as soon as it can.
/// On Linux these are SIGTERM, SIGINT and SIGHUP (a logout, a service manager's stop, Ctrl+C in a
/// terminal). On Windows they are Ctrl+C and Ctrl+Break in the game's console, closing that console
/// and the system's shutdown (CTRL_C, CTRL_BREAK, CTRL_CLOSE and CTRL_SHUTDOWN, as .NET names them
/// SIGINT, SIGQUIT, SIGHUP and SIGTERM). For the last two Windows ends the process as soon as the
/// handler returns, so the handler waits (within the few seconds Windows gives) until the game has
/// stored what it had and closed its files.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>What Windows allows a console handler before it ends the process itself.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(4.5);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _stored = new(false);
    private volatile GameHost? _host;
    private volatile bool _received;

    private QuitSignals()
    {
    }

    /// <summary>Whether an ending has come.</summary>
    public bool Received => _received;

    /// <summary>Starts listening; the endings no longer end the process at once.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        PosixSignal[] endings = OperatingSystem.IsWindows()
            ? [PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGHUP, PosixSignal.SIGTERM]
            : [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];
        foreach (var signal in endings)
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
        }

        return signals;
    }

    /// <summary>The loop that an ending stops from now on (one that came already stops it at once).</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        if (_received)
        {
            host.Quit(0);
        }
    }

    /// <summary>Says the game has stored everything and closed its files: a waiting handler returns.</summary>
    public void Stored()
    {
        _host = null;
        _stored.Set();
    }

    public void Dispose()
    {
        Stored();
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
        var host = _host;
        host?.Quit(0);
        if (host != null && OperatingSystem.IsWindows() && context.Signal is PosixSignal.SIGHUP or PosixSignal.SIGTERM)
        {
            _stored.Wait(Grace);
        }
    }
}
