using System.Runtime.InteropServices;
using System.Text;

namespace Quorvex.Tests.Window;

/// <summary>Reads the startup-notification messages sent to a display's root window, as a desktop
/// launcher does: pieces of 20 bytes, the first of type _NET_STARTUP_INFO_BEGIN, up to a zero byte.
/// Its X connection lives on a thread of its own.</summary>
public sealed unsafe partial class StartupInfoListener : IDisposable
{
    private const int ClientMessage = 33;
    private const long PropertyChangeMask = 1L << 22;

    private readonly List<string> _messages = [];
    private readonly ManualResetEventSlim _ready = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private string? _error;

    public StartupInfoListener(string display)
    {
        _thread = new Thread(() => Listen(display)) { IsBackground = true };
        _thread.Start();
        if (!_ready.Wait(TimeSpan.FromSeconds(10)) || _error != null)
        {
            throw new InvalidOperationException("cannot listen on the root window: " + (_error ?? "no answer"));
        }
    }

    /// <summary>Waits for a whole message and returns it, or null when none came in time.</summary>
    public string? WaitForMessage(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            lock (_messages)
            {
                if (_messages.Count > 0)
                {
                    return _messages[0];
                }
            }

            Task.Delay(20).Wait();
        }

        return null;
    }

    private void Listen(string displayName)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0)
        {
            _error = $"XOpenDisplay({displayName}) failed";
            _ready.Set();
            return;
        }

        try
        {
            nint root = XDefaultRootWindow(display);
            nint begin = XInternAtom(display, "_NET_STARTUP_INFO_BEGIN", 0);
            nint more = XInternAtom(display, "_NET_STARTUP_INFO", 0);
            XSelectInput(display, root, PropertyChangeMask);
            XSync(display, 0);
            _ready.Set();
            var text = new List<byte>();
            long* ev = stackalloc long[24];
            while (!_stop.IsCancellationRequested)
            {
                if (XPending(display) == 0)
                {
                    Task.Delay(10).Wait();
                    continue;
                }

                XNextEvent(display, ev);
                byte* b = (byte*)ev;
                if (*(int*)b != ClientMessage || *(int*)(b + 48) != 8)
                {
                    continue;
                }

                nint type = *(nint*)(b + 40);
                if (type == begin)
                {
                    text.Clear();
                }
                else if (type != more)
                {
                    continue;
                }

                for (int i = 0; i < 20; i++)
                {
                    if (b[56 + i] == 0)
                    {
                        lock (_messages)
                        {
                            _messages.Add(Encoding.UTF8.GetString([.. text]));
                        }

                        text.Clear();
                        break;
                    }

                    text.Add(b[56 + i]);
                }
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
        _ready.Dispose();
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nint window, long mask);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, long* ev);
}
