using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// A logoff or shutdown on Windows reaches a windowed program as WM_ENDSESSION on its window, and the
/// process is ended as soon as the window has answered it; the window library does not look at it.
/// The window's procedure is wrapped so that the game can store what it has and close its files
/// first. The wrapper finds its object through a property of the window, not a static field.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class WindowsSessionEnd : IDisposable
{
    private const string PropertyName = "Quorvex.SessionEnd";
    private const int WindowProcedure = -4;
    private const uint EndSession = 0x0016;

    private readonly nint _window;
    private readonly nint _previous;
    private readonly Action _ending;
    private GCHandle _self;

    private WindowsSessionEnd(nint window, Action ending)
    {
        _window = window;
        _ending = ending;
        _self = GCHandle.Alloc(this);
        SetProp(window, PropertyName, GCHandle.ToIntPtr(_self));
        _previous = SetWindowLongPtr(window, WindowProcedure, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&Procedure);
    }

    /// <summary>Wraps <paramref name="window"/>'s procedure; null when there is no window.</summary>
    public static WindowsSessionEnd? Install(nint window, Action ending) => window == 0 ? null : new WindowsSessionEnd(window, ending);

    public void Dispose()
    {
        if (!_self.IsAllocated)
        {
            return;
        }

        SetWindowLongPtr(_window, WindowProcedure, _previous);
        RemoveProp(_window, PropertyName);
        _self.Free();
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        nint handle = GetProp(window, PropertyName);
        if (handle == 0 || GCHandle.FromIntPtr(handle).Target is not WindowsSessionEnd self)
        {
            return 0;
        }

        if (message == EndSession && wParam != 0)
        {
            try
            {
                self._ending();
            }
            catch (Exception e)
            {
                // Nothing may leave a window procedure; the session ends all the same.
                Console.Error.WriteLine("quorvex: storing at the end of the session failed: " + e.Message);
            }
        }

        return CallWindowProc(self._previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll", EntryPoint = "SetPropW", StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetProp(nint window, string name, nint data);

    [LibraryImport("user32.dll", EntryPoint = "GetPropW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetProp(nint window, string name);

    [LibraryImport("user32.dll", EntryPoint = "RemovePropW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint RemoveProp(nint window, string name);
}
