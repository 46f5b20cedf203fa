using System.Runtime.InteropServices;
using System.Text;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Ends the startup feedback (a busy pointer, a launching entry in a dock) that a desktop launcher
/// began for this process with <c>DESKTOP_STARTUP_ID</c>: once the window shows its first frame, a
/// "remove" message with that id goes to the X root window. GLFW does this only on Wayland, where
/// the game does not run natively.
/// </summary>
public static unsafe partial class StartupNotification
{
    public const string Variable = "DESKTOP_STARTUP_ID";

    // A client message carries 20 bytes of text; a longer message is sent in pieces.
    private const int ChunkBytes = 20;
    private const int ClientMessage = 33;
    private const long PropertyChangeMask = 1L << 22;

    /// <summary>The id the launcher gave, removed from the environment so that programs the game
    /// starts (a browser) neither inherit nor end it.</summary>
    public static string? TakeId()
    {
        string? id = Environment.GetEnvironmentVariable(Variable);
        Environment.SetEnvironmentVariable(Variable, null);
        return string.IsNullOrWhiteSpace(id) ? null : id;
    }

    /// <summary>The message that completes the startup of that id.</summary>
    public static string RemoveMessage(string id) => "remove: ID=" + QuoteValue(id);

    /// <summary>A value as the protocol writes it: in double quotes, with quotes and backslashes
    /// escaped, when it holds a space, a quote or a backslash.</summary>
    public static string QuoteValue(string value)
    {
        if (value.IndexOfAny([' ', '"', '\\']) < 0)
        {
            return value;
        }

        var sb = new StringBuilder("\"");
        foreach (char c in value)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\');
            }

            sb.Append(c);
        }

        return sb.Append('"').ToString();
    }

    /// <summary>The message in UTF-8 with its terminating zero, cut into the pieces of 20 bytes that
    /// the client messages carry (the last padded with zeros).</summary>
    private static List<byte[]> Chunks(string message)
    {
        byte[] text = Encoding.UTF8.GetBytes(message + "\0");
        var chunks = new List<byte[]>();
        for (int at = 0; at < text.Length; at += ChunkBytes)
        {
            var chunk = new byte[ChunkBytes];
            Array.Copy(text, at, chunk, 0, Math.Min(ChunkBytes, text.Length - at));
            chunks.Add(chunk);
        }

        return chunks;
    }

    /// <summary>Sends the "remove" message for the id to the root window of the display in DISPLAY,
    /// over a connection of its own; false with the reason when the display cannot be reached.</summary>
    public static bool TryComplete(string id, out string? error)
    {
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = "libX11 could not be loaded: " + e.Message;
            return false;
        }

        if (display == 0)
        {
            error = "the display could not be opened";
            return false;
        }

        try
        {
            nint root = XDefaultRootWindow(display);

            // The protocol wants a window of the sender in each message: a small unmapped one.
            nint sender = XCreateSimpleWindow(display, root, -100, -100, 1, 1, 0, 0, 0);
            nint begin = XInternAtom(display, "_NET_STARTUP_INFO_BEGIN", 0);
            nint more = XInternAtom(display, "_NET_STARTUP_INFO", 0);
            var chunks = Chunks(RemoveMessage(id));

            // XEvent is a union of 24 longs; the client message's fields sit at these offsets on 64-bit.
            long* ev = stackalloc long[24];
            for (int i = 0; i < chunks.Count; i++)
            {
                new Span<long>(ev, 24).Clear();
                byte* b = (byte*)ev;
                *(int*)b = ClientMessage;
                *(int*)(b + 16) = 1;
                *(nint*)(b + 24) = display;
                *(nint*)(b + 32) = sender;
                *(nint*)(b + 40) = i == 0 ? begin : more;
                *(int*)(b + 48) = 8;
                chunks[i].CopyTo(new Span<byte>(b + 56, ChunkBytes));
                XSendEvent(display, root, 0, PropertyChangeMask, ev);
            }

            XDestroyWindow(display, sender);
            XFlush(display);
            error = null;
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nint window, int propagate, long mask, long* ev);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
