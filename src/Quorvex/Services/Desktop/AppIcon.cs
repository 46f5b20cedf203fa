using Quorvex.Engine;

namespace Quorvex.Services.Desktop;

/// <summary>
/// The icon a notification names: the installed icon's name when an icon theme folder of the
/// data directories holds it (the package and the per-user install put it in hicolor), else the
/// path of the PNG packaged with the game, which every service can load.
/// </summary>
public static class AppIcon
{
    public const string PackagedIcon = "Icons/quorvex_128.png";

    public static string For(Func<string, string?> environment, string home, string assetsRoot)
    {
        foreach (var dataDir in DataDirs(environment, home))
        {
            string theme = Path.Combine(dataDir, "icons", "hicolor");
            try
            {
                if (Directory.Exists(theme) && Directory.EnumerateDirectories(theme).Any(size =>
                        File.Exists(Path.Combine(size, "apps", AppInfo.AppId + ".png")) || File.Exists(Path.Combine(size, "apps", AppInfo.AppId + ".svg"))))
                {
                    return AppInfo.AppId;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        string packaged = Path.Combine(assetsRoot, PackagedIcon);
        return File.Exists(packaged) ? Path.GetFullPath(packaged) : string.Empty;
    }

    /// <summary>This process's icon for <paramref name="assetsRoot"/>.</summary>
    public static string For(string assetsRoot) =>
        For(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), assetsRoot);

    /// <summary>XDG_DATA_HOME (else ~/.local/share), then XDG_DATA_DIRS (else /usr/local/share and
    /// /usr/share); relative entries are ignored, as the base-directory rules say.</summary>
    private static IEnumerable<string> DataDirs(Func<string, string?> environment, string home)
    {
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
        {
            yield return dataHome;
        }
        else if (Path.IsPathFullyQualified(home))
        {
            yield return Path.Combine(home, ".local", "share");
        }

        string dirs = environment("XDG_DATA_DIRS") is { Length: > 0 } set ? set : "/usr/local/share:/usr/share";
        foreach (var dir in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Path.IsPathFullyQualified(dir))
            {
                yield return dir;
            }
        }
    }
}
