namespace Quorvex.Storage;

/// <summary>
/// The path length Windows allows a program that does not opt in to long paths: the native
/// libraries (SQLite among them) open files through the old calls, which stop at 260 characters.
/// A data folder whose files would pass that is refused before anything is written, rather than
/// failing one file at a time during play.
/// </summary>
public static class WindowsPaths
{
    /// <summary>The longest path, with its terminating zero, that the old calls take.</summary>
    public const int MaxPath = 260;

    /// <summary>Room for the longest name the game writes in its data folder (a damaged database
    /// moved aside with its time stamp, an edited stage file under Resources).</summary>
    public const int LongestName = 48;

    /// <summary>Why <paramref name="folder"/> cannot hold the game's files on Windows, or null when it can.</summary>
    public static string? TooLong(string folder)
    {
        int longest = Path.TrimEndingDirectorySeparator(folder).Length + 1 + LongestName;
        return longest < MaxPath ? null
            : $"the data folder {folder} is too long a path for Windows ({folder.Length} characters; its files need it under {MaxPath - 1 - LongestName})";
    }
}
