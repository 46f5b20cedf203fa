namespace Quorvex.Storage;

/// <summary>Where the game keeps what it writes: preferences, logs, edited stage files.</summary>
public static class DataFolder
{
    /// <summary>LocalApplicationData/Quorvex ($XDG_DATA_HOME/Quorvex or ~/.local/share/Quorvex on Linux).</summary>
    public static string Default()
    {
        // Without Create, a folder that does not exist yet comes back as an empty text.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "Quorvex");
    }

    /// <summary>Creates the folder if needed; false with a reason when it cannot be used.</summary>
    public static bool TryPrepare(string folder, out string? error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot use data folder '{folder}': {e.Message}";
            return false;
        }
    }
}
