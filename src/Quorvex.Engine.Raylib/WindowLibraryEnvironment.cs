using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Variables set in the C library's environment for the window library and the software renderer
/// while the window opens (they read them there, once), and taken out again once it is open. A
/// program the game starts later (a browser, a reminder helper) builds its environment from the
/// same C environment in a native build, and must not inherit a compose table or a thread count
/// that were chosen for this window. A variable the user had set is never touched.
/// </summary>
internal sealed partial class WindowLibraryEnvironment
{
    private readonly List<string> _set = [];

    /// <summary>Whether the variable has a value, from the user or from here.</summary>
    public static bool IsSet(string name) => GetEnv(name) != IntPtr.Zero;

    /// <summary>Sets it for the window about to open, unless it has a value already.</summary>
    public void SetUnlessSet(string name, string value)
    {
        if (IsSet(name))
        {
            return;
        }

        if (SetEnv(name, value, 0) == 0)
        {
            _set.Add(name);
        }
    }

    /// <summary>Takes out what <see cref="SetUnlessSet"/> put in.</summary>
    public void Restore()
    {
        foreach (var name in _set)
        {
            _ = UnsetEnv(name);
        }

        _set.Clear();
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
