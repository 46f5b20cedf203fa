using System.Runtime.InteropServices;
using Quorvex.Engine.Hosting;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The desktop's free area as the X11 window manager announces it (_NET_WORKAREA on the root
/// window: the screen less its panels and docks), which the window library does not pass on. Read
/// over a connection of its own, once when the window is placed; null without a window manager
/// that sets it, or without libX11.
/// </summary>
internal static partial class X11WorkArea
{
    private const string Library = "libX11.so.6";

    // XA_CARDINAL, from the X protocol's predefined atoms.
    private const nint Cardinal = 6;

    public static DesktopRect? Read()
    {
        try
        {
            return ReadProperty();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe DesktopRect? ReadProperty()
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        try
        {
            nint root = XDefaultRootWindow(display);
            long desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d] ? d : 0;
            var area = Cardinals(display, root, "_NET_WORKAREA", 4 * (int)Math.Clamp(desktop + 1, 1, 64));
            int at = (int)(desktop * 4);
            if (area == null || area.Length < at + 4)
            {
                at = 0;
            }

            return area is { Length: >= 4 } && area[at + 2] > 0 && area[at + 3] > 0
                ? new DesktopRect((int)area[at], (int)area[at + 1], (int)area[at + 2], (int)area[at + 3])
                : null;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Up to <paramref name="count"/> values of a CARDINAL property of the window, or null.</summary>
    private static unsafe long[]? Cardinals(nint display, nint window, string name, int count)
    {
        nint atom = XInternAtom(display, name, 1);
        if (atom == 0)
        {
            return null;
        }

        int status = XGetWindowProperty(display, window, atom, 0, count, 0, Cardinal, out nint type, out int format, out nuint items, out _, out nint data);
        try
        {
            if (status != 0 || data == 0 || type != Cardinal || format != 32)
            {
                return null;
            }

            // Format 32 comes as an array of C longs.
            var values = new long[(int)Math.Min((nuint)count, items)];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = ((nint*)data)[i];
            }

            return values;
        }
        finally
        {
            if (data != 0)
            {
                _ = XFree(data);
            }
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);
}
