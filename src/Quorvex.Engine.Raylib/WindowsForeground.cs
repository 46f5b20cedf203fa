using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// A second start on Windows brings the running game's window forward, as the session bus does on
/// Linux. The running game marks its window with a property named after its data folder; the second
/// start looks through the desktop's top-level windows for it, restores the window if it is
/// minimised and gives it the foreground (a program the user has just started may).
/// </summary>
[SupportedOSPlatform("windows")]
public static unsafe partial class WindowsForeground
{
    private const int Restore = 9;

    /// <summary>Marks <paramref name="window"/> as the game's for <paramref name="name"/>.</summary>
    internal static void Mark(nint window, string name)
    {
        if (window != 0)
        {
            SetProp(window, name, 1);
        }
    }

    /// <summary>Brings forward the window marked <paramref name="name"/>; false, with the reason,
    /// when no window carries the mark.</summary>
    public static bool TryBringForward(string name, out string? error)
    {
        var search = new Search(name);
        var handle = GCHandle.Alloc(search);
        try
        {
            EnumWindows(&Visit, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }

        if (search.Found == 0)
        {
            error = "no window of it was found";
            return false;
        }

        if (IsIconic(search.Found))
        {
            ShowWindow(search.Found, Restore);
        }

        SetForegroundWindow(search.Found);
        error = null;
        return true;
    }

    private sealed class Search(string name)
    {
        public string Name { get; } = name;

        public nint Found { get; set; }
    }

    [UnmanagedCallersOnly]
    private static int Visit(nint window, nint state)
    {
        var search = (Search)GCHandle.FromIntPtr(state).Target!;
        if (GetProp(window, search.Name) == 0)
        {
            return 1;
        }

        search.Found = window;
        return 0;
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool EnumWindows(delegate* unmanaged<nint, nint, int> visit, nint state);

    [LibraryImport("user32.dll", EntryPoint = "SetPropW", StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetProp(nint window, string name, nint data);

    [LibraryImport("user32.dll", EntryPoint = "GetPropW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetProp(nint window, string name);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsIconic(nint window);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ShowWindow(nint window, int command);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetForegroundWindow(nint window);
}
