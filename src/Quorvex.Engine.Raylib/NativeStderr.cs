using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Silences the native standard error for the duration of a call. Opening the audio device on a
/// machine without one makes the sound libraries print dozens of lines; one line of our own says
/// the same.
/// </summary>
internal static partial class NativeStderr
{
    public static T Silenced<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux())
        {
            return call();
        }

        int saved = Dup(2);
        int devNull = Open("/dev/null", 1);
        if (saved < 0 || devNull < 0)
        {
            return call();
        }

        Dup2(devNull, 2);
        try
        {
            return call();
        }
        finally
        {
            Dup2(saved, 2);
            Close(saved);
            Close(devNull);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
