using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Checks that an X display answers before a window is opened: Raylib crashes the whole process
/// without a reachable display, so the game must refuse with a message instead. Beyond the
/// socket, the display is opened as the window library would (the X handshake) and asked for
/// OpenGL (GLX): when the window library fails there, Raylib goes on into GL calls without a
/// context, so a display that takes the connection and then fails must be caught before.
/// </summary>
public static partial class DisplayProbe
{
    public static bool TryFindDisplay(out string? error)
    {
        if (!OperatingSystem.IsLinux())
        {
            error = null;
            return true;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            error = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set (Wayland without XWayland is not supported); start the game under XWayland or use --headless"
                : "no display: DISPLAY is not set. Run under a desktop session, under xvfb-run, or use --headless";
            return false;
        }

        return TryConnect(display, out error) && TryOpen(display, out error);
    }

    private static bool TryOpen(string display, out string? error)
    {
        try
        {
            nint x = XOpenDisplay(display);
            if (x == 0)
            {
                error = $"the display {display} accepted the connection, but the window could not be opened on it (the display did not complete the X handshake)";
                return false;
            }

            try
            {
                if (GlxQueryExtension(x, out _, out _) == 0)
                {
                    error = $"the display {display} accepted the connection, but the window could not be opened on it (it offers no OpenGL: the GLX extension is missing)";
                    return false;
                }
            }
            finally
            {
                XCloseDisplay(x);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = $"the window cannot be opened: {e.Message}";
            return false;
        }

        error = null;
        return true;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(nint display, out int errorBase, out int eventBase);

    private static bool TryConnect(string display, out string? error)
    {
        // DISPLAY is [host]:number[.screen]
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            error = $"DISPLAY '{display}' is not of the form [host]:number";
            return false;
        }

        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            rest = rest[..dot];
        }

        if (!int.TryParse(rest, out int number) || number < 0)
        {
            error = $"DISPLAY '{display}' has no display number";
            return false;
        }

        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
            }
            else
            {
                using var tcp = new TcpClient();
                if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)))
                {
                    error = $"display '{display}' does not answer";
                    return false;
                }
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException)
        {
            error = $"display '{display}' does not answer ({e.Message}). Start an X server (for example xvfb-run) or use --headless";
            return false;
        }
    }
}
