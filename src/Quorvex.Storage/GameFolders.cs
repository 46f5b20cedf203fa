namespace Quorvex.Storage;

/// <summary>
/// The three places the game writes: the data folder (progress, events, edited stages), the state
/// folder (the diagnostic log) and the cache folder (the last good copy of the remote settings).
/// On Linux they follow the XDG base directories; a folder given on the command line holds all
/// three, so that a test or a portable install keeps everything in one place.
/// </summary>
public sealed record GameFolders(string Data, string State, string Cache)
{
    public const string AppFolder = "Quorvex";

    /// <summary>The diagnostic log's file name, and what it becomes when it rolls over.</summary>
    public const string LogFileName = "quorvex.log";

    /// <summary>Everything in one folder.</summary>
    public static GameFolders InOne(string folder)
    {
        string full = Path.GetFullPath(folder);
        return new GameFolders(full, full, full);
    }

    /// <summary>
    /// The data folder as it is, the log in <c>$XDG_STATE_HOME/Quorvex</c> (else
    /// <c>~/.local/state/Quorvex</c>) and the cache in <c>$XDG_CACHE_HOME/Quorvex</c> (else
    /// <c>~/.cache/Quorvex</c>). A relative XDG path is ignored, as the base-directory rules say.
    /// Elsewhere than on Linux all three stay in the data folder.
    /// </summary>
    public static GameFolders ForDesktop(string dataFolder, Func<string, string?> environment, string home, bool linux)
    {
        string data = Path.GetFullPath(dataFolder);
        if (!linux || !Path.IsPathFullyQualified(home))
        {
            return new GameFolders(data, data, data);
        }

        return new GameFolders(data, Base(environment("XDG_STATE_HOME"), home, ".local", "state"), Base(environment("XDG_CACHE_HOME"), home, ".cache"));
    }

    /// <summary>The folders of this process's environment for <paramref name="dataFolder"/>.</summary>
    public static GameFolders ForDesktop(string dataFolder) =>
        ForDesktop(dataFolder, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), OperatingSystem.IsLinux());

    public string LogFile => Path.Combine(State, LogFileName);

    /// <summary>
    /// Moves what an earlier version kept in the data folder (the log and its rolled-over copy,
    /// the cached remote settings) to where it belongs now. A file is moved only when its new
    /// place is free; otherwise it stays where it is, so nothing is overwritten or lost. Returns
    /// one line for each file moved or kept, for the log.
    /// </summary>
    public IReadOnlyList<string> MoveOldFiles(string cacheFileName)
    {
        var lines = new List<string>();
        Move(LogFileName, State, lines);
        Move(LogFileName + ".1", State, lines);
        Move(cacheFileName, Cache, lines);
        return lines;
    }

    private void Move(string name, string folder, List<string> lines)
    {
        string from = Path.Combine(Data, name);
        string to = Path.Combine(folder, name);
        if (SamePath(Data, folder) || !File.Exists(from))
        {
            return;
        }

        if (File.Exists(to))
        {
            lines.Add($"folders: '{from}' kept where it is: '{to}' exists already");
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            File.Move(from, to);
            lines.Add($"folders: '{from}' moved to '{to}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add($"folders: '{from}' could not be moved to '{to}' ({e.Message}); it stays where it is");
        }
    }

    private static string Base(string? set, string home, params string[] fallback) =>
        Path.Combine(!string.IsNullOrEmpty(set) && Path.IsPathFullyQualified(set) ? set : Path.Combine([home, .. fallback]), AppFolder);

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
