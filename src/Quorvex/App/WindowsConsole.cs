using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Quorvex.App;

/// <summary>
/// The Windows build is a windowed program, so that a start from the desktop opens no console. It
/// takes the console of the one it was started from, if any, so that its lines and answers still
/// reach a prompt or a script; where there is none, a line that ends the start is shown in a
/// message window as well.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdError = -12;
    private const uint MessageBoxIconWarning = 0x30;
    private const uint MessageBoxTopMost = 0x40000;

    /// <summary>Before the first line is written: the parent's console when standard error goes
    /// nowhere, and UTF-8 on it, since folder names and the texts are not in the system's code page.</summary>
    public static void Attach()
    {
        if (!HasOutput())
        {
            AttachConsole(AttachParentProcess);
        }

        if (HasOutput())
        {
            try
            {
                Console.OutputEncoding = new UTF8Encoding(false);
            }
            catch (IOException)
            {
                // A pipe has no code page to set.
            }
        }
    }

    /// <summary>One line on standard error, and in a message window when nobody would read it there.</summary>
    public static void Tell(string line)
    {
        Console.Error.WriteLine(line);
        if (!HasOutput())
        {
            MessageBox(0, line, "Quorvex", MessageBoxIconWarning | MessageBoxTopMost);
        }
    }

    /// <summary>Whether standard error reaches anyone (a console, a pipe, a file).</summary>
    private static bool HasOutput()
    {
        nint error = GetStdHandle(StdError);
        return error != 0 && error != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);
}
