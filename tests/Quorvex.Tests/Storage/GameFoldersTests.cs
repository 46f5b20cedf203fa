using Quorvex.Engine;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

public sealed class GameFoldersTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(null, null, "/home/p/.local/state/Quorvex", "/home/p/.cache/Quorvex")]
    [InlineData("/xdg/state", "/xdg/cache", "/xdg/state/Quorvex", "/xdg/cache/Quorvex")]
    [InlineData("relative/state", "", "/home/p/.local/state/Quorvex", "/home/p/.cache/Quorvex")]
    public void On_linux_the_log_goes_to_the_state_folder_and_the_cache_to_the_cache_folder(string? state, string? cache, string expectState, string expectCache)
    {
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state, ["XDG_CACHE_HOME"] = cache };
        var folders = GameFolders.ForDesktop("/home/p/.local/share/Quorvex", n => env.GetValueOrDefault(n), "/home/p", linux: true);

        Assert.Equal(new GameFolders("/home/p/.local/share/Quorvex", expectState, expectCache), folders);
        Assert.Equal(expectState + "/quorvex.log", folders.LogFile);
        Assert.Equal(GameFolders.InOne("/d"), GameFolders.ForDesktop("/d", n => env.GetValueOrDefault(n), "/home/p", linux: false));
    }

    [Fact]
    public void An_old_data_folders_log_and_cache_move_once_and_nothing_in_the_new_places_is_overwritten()
    {
        string data = Directory.CreateDirectory(_dir.File("data")).FullName;
        var folders = new GameFolders(data, _dir.File("state"), _dir.File("cache"));
        File.WriteAllText(Path.Combine(data, "quorvex.log"), "old log");
        File.WriteAllText(Path.Combine(data, "quorvex.log.1"), "older log");
        File.WriteAllText(Path.Combine(data, RemoteSettings.CacheFileName), "{\"a\":1}");
        File.WriteAllText(Path.Combine(data, "quorvex.db"), "progress");

        Assert.Equal(3, folders.MoveOldFiles(RemoteSettings.CacheFileName).Count(l => l.Contains("moved", StringComparison.Ordinal)));
        Assert.Equal("old log", File.ReadAllText(_dir.File("state/quorvex.log")));
        Assert.Equal("older log", File.ReadAllText(_dir.File("state/quorvex.log.1")));
        Assert.Equal("{\"a\":1}", File.ReadAllText(_dir.File("cache/" + RemoteSettings.CacheFileName)));
        Assert.Equal(["quorvex.db"], Directory.GetFiles(data).Select(Path.GetFileName));

        // A copy an older game wrote again later meets a file in the new place: both are kept.
        File.WriteAllText(Path.Combine(data, "quorvex.log"), "again");
        var lines = folders.MoveOldFiles(RemoteSettings.CacheFileName);
        Assert.Contains("kept where it is", Assert.Single(lines), StringComparison.Ordinal);
        Assert.Equal("again", File.ReadAllText(Path.Combine(data, "quorvex.log")));
        Assert.Equal("old log", File.ReadAllText(_dir.File("state/quorvex.log")));

        // One folder for all (--data-dir) moves nothing.
        Assert.Empty(GameFolders.InOne(data).MoveOldFiles(RemoteSettings.CacheFileName));
    }

    [Theory]
    [InlineData("de:en", null, null, "de_DE.UTF-8", "de,en")]
    [InlineData("fr_CA:de", null, null, "en_US.UTF-8", "fr,de,en")]
    [InlineData("de", "C", null, "de_DE.UTF-8", "")]
    [InlineData("de", null, null, null, "")]
    [InlineData(null, "pt_BR.UTF-8", "de_DE", "en_US", "pt")]
    [InlineData("", null, "de_AT@euro", "en_US", "de")]
    [InlineData("x1:../etc:de", null, null, "en_GB", "de,en")]
    public void Languages_come_from_LANGUAGE_before_the_locale_as_gettext_takes_them(string? language, string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, string.Join(',', SystemLocale.Languages(n => env.GetValueOrDefault(n))));
    }
}
