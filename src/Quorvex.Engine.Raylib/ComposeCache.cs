namespace Quorvex.Engine.Raylib;

/// <summary>
/// Gives the X input method a folder to keep its compiled compose table in. Opening the window
/// opens the input method, which under a UTF-8 locale reads the locale's compose file (half a
/// megabyte) one character at a time: about 15 ms of every start. With a folder of its own the
/// library writes the compiled table there once and reads it back at later starts. A cache
/// folder set by the user, or the user's own ~/.compose-cache, is left as it is.
/// A window without text fields needs no compose table at all: the input method then reads an
/// empty one. That matters most where the library keeps no cache (it writes none for root) and at
/// a first start, when the file is read with every character taking the stream's lock, since the
/// runtime's threads are already running.
/// </summary>
internal static class ComposeCache
{
    private const string Variable = "XCOMPOSECACHE";
    private const string FileVariable = "XCOMPOSEFILE";

    /// <param name="textEntry">Whether the window has text fields, where a compose key or dead keys
    /// make characters.</param>
    /// <param name="environment">Where the variables are set, until the window is open.</param>
    public static void Prepare(bool textEntry, WindowLibraryEnvironment environment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (!textEntry)
        {
            environment.SetUnlessSet(FileVariable, "/dev/null");
            return;
        }

        if (WindowLibraryEnvironment.IsSet(Variable))
        {
            return;
        }

        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || Directory.Exists(Path.Combine(home, ".compose-cache")))
        {
            return;
        }

        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            cache = Path.Combine(home, ".cache");
        }

        string folder = Path.Combine(cache, AppInfo.WindowClass.ToLowerInvariant(), "compose");
        try
        {
            // The library uses a folder only if no one else may write to it.
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        // Read by the X library through the process's own environment, which the runtime's copy does not reach.
        environment.SetUnlessSet(Variable, folder);
    }
}
