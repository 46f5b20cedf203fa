using System.Runtime.InteropServices;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;

namespace Quorvex.Services.Desktop;

/// <summary>
/// Sharing on the desktop, in place of a phone's share sheet: a screenshot of the game saved as a
/// PNG in the user's pictures folder, and the invitation with the store address put on the
/// clipboard, to be pasted wherever the player likes. The invitation links to the project's own
/// page rather than a phone's store.
/// </summary>
public static class DesktopShare
{
    /// <summary>The invitation in English, "{0}" standing for the project's page; each language
    /// has its own under <see cref="ShareTerm"/>.</summary>
    public const string ShareText = "I'm playing Quorvex, a block-fitting puzzle game. Try it: {0}";

    public const string ShareTerm = "SHARE_TEXT";

    /// <summary>What a share did: the screenshot's path (null when none was saved) and whether the clipboard took the text.</summary>
    public readonly record struct Result(string? Screenshot, bool Clipboard);

    /// <summary>Where the screenshots go: the user's pictures folder when it exists (XDG_PICTURES_DIR
    /// from the environment, else the system's pictures folder, which on Linux the desktop's
    /// user-dirs file names, else ~/Pictures), otherwise <paramref name="dataFolder"/>.</summary>
    public static string PicturesFolder(Func<string, string?> environment, string systemPictures, string home, string dataFolder)
    {
        foreach (var candidate in Candidates(environment, systemPictures, home))
        {
            if (candidate.Length > 0 && Path.IsPathFullyQualified(candidate) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return dataFolder;
    }

    /// <summary>A file name for a screenshot taken at <paramref name="now"/> that is not taken yet in <paramref name="folder"/>.</summary>
    public static string NewScreenshotPath(string folder, DateTime now)
    {
        string stem = "Quorvex-" + now.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path) && n < 1000; n++)
        {
            path = Path.Combine(folder, stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        }

        return path;
    }

    /// <summary>
    /// Puts <paramref name="text"/> on the clipboard now and saves the next frame in the pictures
    /// folder (in <paramref name="dataFolder"/> when that fails), then calls <paramref name="done"/>
    /// with what worked. Each failure is one diagnostic line through <paramref name="log"/>.
    /// </summary>
    public static void Share(string text, IClipboard clipboard, IFrameCapture capture, string picturesFolder, string dataFolder, DateTime now, Action<string> log, Action<Result> done)
    {
        bool clip = TrySetClipboard(clipboard, text, log);
        string first = NewScreenshotPath(picturesFolder, now);
        capture.CaptureNextFrame(first, (ok, error) =>
        {
            if (ok)
            {
                done(new Result(first, clip));
                return;
            }

            log($"share: screenshot not saved to {Log.Quote(first)}: {error}");
            if (error == NoFrameCapture.Reason || SameFolder(picturesFolder, dataFolder))
            {
                done(new Result(null, clip));
                return;
            }

            string second = NewScreenshotPath(dataFolder, now);
            capture.CaptureNextFrame(second, (ok2, error2) =>
            {
                if (!ok2)
                {
                    log($"share: screenshot not saved to {Log.Quote(second)} either: {error2}");
                }

                done(new Result(ok2 ? second : null, clip));
            });
        });
    }

    /// <summary>Sets the clipboard and reads it back: a window system without a clipboard keeps nothing.</summary>
    private static bool TrySetClipboard(IClipboard clipboard, string text, Action<string> log)
    {
        try
        {
            clipboard.SetText(text);
            if (clipboard.GetText() == text)
            {
                return true;
            }

            log("share: the clipboard did not keep the text");
        }
        catch (Exception e) when (e is InvalidOperationException or ExternalException or NotSupportedException)
        {
            log("share: the clipboard could not be used: " + e.Message);
        }

        return false;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    private static IEnumerable<string> Candidates(Func<string, string?> environment, string systemPictures, string home)
    {
        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } set)
        {
            yield return set.StartsWith("$HOME", StringComparison.Ordinal) ? home + set["$HOME".Length..] : set;
        }

        yield return systemPictures;
        if (home.Length > 0)
        {
            yield return Path.Combine(home, "Pictures");
        }
    }
}
