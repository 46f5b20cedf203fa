using System.Diagnostics;
using Quorvex.Services.Desktop;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Tmds.DBus.Protocol;

namespace Quorvex.Tests.Window;

/// <summary>
/// The "remind" command that a reminder handed to the session runs, against a private session
/// bus with a real notification daemon (dunst): what the daemon shows, and what becomes of the
/// bubble when it is closed, when the game comes back and when the player clicks it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RemindCommandTests(XvfbFixture x)
{
    private static readonly TimeSpan Patience = PrivateBus.Patience;

    private static Process Remind(DesktopSession desktop, string dataDir, string? display, params string[] reminder)
    {
        var psi = GameProcess.StartInfo(["remind", .. reminder, "--data-dir", dataDir], display);
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = desktop.Address;

        // No icon theme of the machine's: the package may be installed there for a while (by a
        // package check), and the bubble would then name the icon instead of the packaged picture.
        string noIcons = Path.Combine(dataDir, "no-icons");
        psi.Environment["XDG_DATA_HOME"] = noIcons;
        psi.Environment["XDG_DATA_DIRS"] = noIcons;
        var process = Process.Start(psi)!;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }

    private static async Task<string> ExitAsync(Process process)
    {
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Patience);
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(0, process.ExitCode);
        return await error;
    }

    [Fact]
    public async Task The_daemon_shows_the_reminder_with_the_games_name_icon_category_and_default_action_in_the_chosen_language()
    {
        using var desktop = await DesktopSession.StartAsync(x.RequireDisplay());
        using var dir = new TempDir();
        using var remind = Remind(desktop, dir.Path, null, "--kind", "daily", "--language", "de");
        await desktop.UntilAsync(async () => await desktop.DisplayedAsync() == 1, "the reminder's bubble did not show");

        // Closed on the desktop, the bubble is done with, and so is the command.
        await desktop.CommandAsync("NotificationCloseAll");
        await ExitAsync(remind);
        var shown = Assert.Single(await desktop.HistoryAsync());
        Assert.Equal("Quorvex", shown["appname"]);
        Assert.Equal("Tagesrätsel", shown["summary"]);
        Assert.Equal("Das Tagesrätsel ist freigeschaltet!", shown["body"]);
        Assert.Equal("x-quorvex.reminder", shown["category"]);
        Assert.Equal("default", shown["default_action_name"]);
        Assert.EndsWith("/Assets/Icons/quorvex_128.png", shown["icon_path"], StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_game_coming_back_closes_the_bubble_and_while_it_runs_none_is_shown()
    {
        using var desktop = await DesktopSession.StartAsync(x.RequireDisplay());
        using var dir = new TempDir();
        using var remind = Remind(desktop, dir.Path, null, "--kind", "2", "--language", "en");
        await desktop.UntilAsync(async () => await desktop.DisplayedAsync() == 1, "the reminder's bubble did not show");

        // The game of that folder takes its name on the bus, as a start does.
        using var game = new DBusConnection(desktop.Address);
        await game.ConnectAsync();
        await game.RequestNameAsync(SessionBus.NameFor(dir.Path, DataFolder.Default()), RequestNameOptions.Default);
        await ExitAsync(remind);
        Assert.Equal(0u, await desktop.DisplayedAsync());
        Assert.Equal("Quorvex misses you!", Assert.Single(await desktop.HistoryAsync())["body"]);

        using var again = Remind(desktop, dir.Path, null, "--kind", "0", "--language", "en");
        Assert.Contains("the game is running; no bubble shown", await ExitAsync(again), StringComparison.Ordinal);
        Assert.Single(await desktop.HistoryAsync());
    }

    [Fact]
    public async Task A_click_on_the_bubble_with_no_game_running_starts_the_game()
    {
        string display = x.RequireDisplay();
        using var desktop = await DesktopSession.StartAsync(display);
        using var dir = new TempDir();
        using var remind = Remind(desktop, dir.Path, display, "--kind", "1", "--language", "en");
        try
        {
            await desktop.UntilAsync(async () => await desktop.DisplayedAsync() == 1, "the reminder's bubble did not show");
            await desktop.CommandAsync("NotificationAction", 0);

            // The game opens its window on that folder and takes the folder's name on the bus.
            string name = SessionBus.NameFor(dir.Path, DataFolder.Default());
            await desktop.UntilAsync(async () => await SessionBus.OwnerOfAsync(desktop.Connection, name) != null, "the game did not start from the click");
            Assert.True(File.Exists(dir.File("quorvex.db")));
            XTools.GameWindowId(display);
        }
        finally
        {
            remind.Kill(entireProcessTree: true);
            await remind.WaitForExitAsync();
        }
    }
}
