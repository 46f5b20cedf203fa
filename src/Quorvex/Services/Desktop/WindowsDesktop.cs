using System.Diagnostics;

namespace Quorvex.Services.Desktop;

/// <summary>
/// How the desktop services differ on Windows: the browser is reached through the shell, which
/// looks up the https handler itself, and screenshots go to the Pictures known folder. Nothing
/// here calls a Windows function, so the choices are tested on any system.
/// </summary>
public static class WindowsDesktop
{
    /// <summary>
    /// The shell's "open" of an address that <see cref="Browser.IsAllowed"/> passed: the address is
    /// the file to open, never part of a command line, so it cannot start anything but the
    /// handler registered for https.
    /// </summary>
    public static ProcessStartInfo ShellOpen(string url) => new(url)
    {
        UseShellExecute = true,
        Verb = "open",
    };

    /// <summary>The Pictures known folder (what <c>SpecialFolder.MyPictures</c> reads on Windows)
    /// when it exists, else <paramref name="dataFolder"/>. The XDG names mean nothing here.</summary>
    public static string PicturesFolder(string knownPictures, string dataFolder) =>
        knownPictures.Length > 0 && Path.IsPathFullyQualified(knownPictures) && Directory.Exists(knownPictures) ? knownPictures : dataFolder;
}
