using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Ends the process at once, once everything that must outlive it is on disk. Closing the window,
/// freeing its textures and tearing down the driver costs a tenth of a second of CPU at every quit
/// and saves nothing: the kernel and the X server reclaim all of it when the process goes.
/// </summary>
public static partial class ProcessEnd
{
    public static void Now(int exitCode)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsLinux())
        {
            Exit(exitCode);
        }

        Environment.Exit(exitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
