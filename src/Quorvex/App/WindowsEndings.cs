using System.Runtime.InteropServices;
using Quorvex.Engine.Hosting;

namespace Quorvex.App;

/// <summary>
/// Ctrl+C and Ctrl+Break in the game's console, closing that console and the system's shutdown end
/// the game as a quit does. For the last two Windows ends the process as soon as the handler
/// returns, so the handler waits (within the few seconds Windows gives) until the game has stored
/// what it had and closed its files.
/// </summary>
public sealed class WindowsEndings : IDisposable
{
    /// <summary>What Windows allows a console handler before it ends the process itself.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(4.5);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _stored = new(false);
    private volatile GameHost? _host;
    private volatile bool _received;

    /// <summary>Whether an ending came (before there was a loop to stop, say).</summary>
    public bool Received => _received;

    /// <summary>Starts listening: CTRL_C, CTRL_BREAK, CTRL_CLOSE and CTRL_SHUTDOWN, as .NET names them.</summary>
    public static WindowsEndings Listen()
    {
        var endings = new WindowsEndings();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGHUP, PosixSignal.SIGTERM })
        {
            endings._registrations.Add(PosixSignalRegistration.Create(signal, endings.OnEnding));
        }

        return endings;
    }

    /// <summary>The loop an ending stops from now on.</summary>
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

    private void OnEnding(PosixSignalContext context)
    {
        context.Cancel = true;
        _received = true;
        var host = _host;
        host?.Quit(0);
        if (host != null && context.Signal is PosixSignal.SIGHUP or PosixSignal.SIGTERM)
        {
            _stored.Wait(Grace);
        }
    }
}
