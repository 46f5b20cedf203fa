using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Checks that an X display answers before a window is opened: Raylib crashes the whole process
/// without a reachable display, so the game must refuse with a message instead. Beyond the
/// socket, the display goes through the X handshake and is asked for OpenGL (GLX): when the
/// window library fails there, Raylib goes on into GL calls without a context, so a display that
/// takes the connection and then fails must be caught before.
/// <para>
/// The checking connection is held open until the window is open (<see cref="Dispose"/>): an X
/// server whose last client leaves resets itself and drops the connections that come meanwhile,
/// so a check that closed at once made the window library's own connection fail, on a display
/// with no other client, in about one start in five.
/// </para>
/// </summary>
public sealed partial class DisplayProbe : IDisposable
{
    private nint _conn;

    private DisplayProbe(nint conn) => _conn = conn;

    /// <summary>Whether the window can be opened; when it can, <paramref name="held"/> is the
    /// checking connection (null off Linux), to be disposed once the window is open.</summary>
    public static bool TryFindDisplay(out DisplayProbe? held, out string? error)
    {
        held = null;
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

        return TryConnect(display, out error) && TryOpen(display, out held, out error);
    }

    /// <summary>Device pixels of the display's first screen (all its monitors together); 0 when unknown.</summary>
    public long ScreenPixels
    {
        get
        {
            if (_conn == 0)
            {
                return 0;
            }

            // xcb_screen_t: five 32-bit words (root, colormap, white, black, input masks), then
            // the width and the height in pixels, 16 bits each.
            nint setup = XcbGetSetup(_conn);
            var roots = setup == 0 ? default : XcbSetupRootsIterator(setup);
            return roots.Data == 0 || roots.Remaining < 1 ? 0 : (long)(ushort)Marshal.ReadInt16(roots.Data, 20) * (ushort)Marshal.ReadInt16(roots.Data, 22);
        }
    }

    public void Dispose()
    {
        nint conn = _conn;
        _conn = 0;
        if (conn != 0)
        {
            XcbDisconnect(conn);
        }
    }

    /// <summary>
    /// Goes through the X handshake and asks the server whether it offers GLX, through the X
    /// protocol library alone: opening the display through Xlib or GL before the window library
    /// does would set up their state for a connection that is not the window's.
    /// </summary>
    private static bool TryOpen(string display, out DisplayProbe? held, out string? error)
    {
        held = null;
        nint conn = 0;
        try
        {
            conn = Handshake(display);
            if (conn == 0)
            {
                error = $"the display {display} accepted the connection, but the window could not be opened on it (the display did not complete the X handshake)";
                return false;
            }

            uint cookie = XcbQueryExtension(conn, 3, "GLX");
            nint reply = XcbQueryExtensionReply(conn, cookie, 0);
            if (reply == 0)
            {
                error = $"the display {display} accepted the connection, but the window could not be opened on it (it did not answer)";
                return false;
            }

            // The reply: response type, pad, sequence (2), length (4), then "present".
            bool present = Marshal.ReadByte(reply, 8) != 0;
            Free(reply);
            if (!present)
            {
                error = $"the display {display} accepted the connection, but the window could not be opened on it (it offers no OpenGL: the GLX extension is missing)";
                return false;
            }

            held = new DisplayProbe(conn);
            conn = 0;
            error = null;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = $"the window cannot be opened: {e.Message}";
            return false;
        }
        finally
        {
            if (conn != 0)
            {
                XcbDisconnect(conn);
            }
        }
    }

    /// <summary>
    /// An open connection, or 0 when the display did not complete the handshake. A connection the
    /// server drops is tried again a few times over about a second: a server whose last client has
    /// just left resets itself and drops what comes meanwhile, and is back within milliseconds.
    /// </summary>
    private static nint Handshake(string display)
    {
        using var pause = new ManualResetEventSlim(false);
        var wait = TimeSpan.FromMilliseconds(25);
        for (int attempt = 0; ; attempt++)
        {
            nint conn = XcbConnect(display, out _);
            if (conn != 0 && XcbConnectionHasError(conn) == 0)
            {
                return conn;
            }

            if (conn != 0)
            {
                XcbDisconnect(conn);
            }

            if (attempt == 5)
            {
                return 0;
            }

            pause.Wait(wait);
            wait *= 2;
        }
    }

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XcbConnect(string display, out int screen);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connection_has_error")]
    private static partial int XcbConnectionHasError(nint conn);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_query_extension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial uint XcbQueryExtension(nint conn, ushort nameLength, string name);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_query_extension_reply")]
    private static partial nint XcbQueryExtensionReply(nint conn, uint cookie, nint error);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_get_setup")]
    private static partial nint XcbGetSetup(nint conn);

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenIterator
    {
        public nint Data;
        public int Remaining;
        public int Index;
    }

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_setup_roots_iterator")]
    private static partial ScreenIterator XcbSetupRootsIterator(nint setup);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_disconnect")]
    private static partial void XcbDisconnect(nint conn);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);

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
