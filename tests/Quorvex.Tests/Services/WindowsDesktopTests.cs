using Quorvex.Engine.Hosting;
using Quorvex.Services.Desktop;
using Quorvex.Services.Reminders;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;

namespace Quorvex.Tests.Services;

/// <summary>The choices the Windows build makes, read on any system.</summary>
public class WindowsDesktopTests
{
    [Fact]
    public void The_store_page_goes_to_the_shell_as_the_file_to_open_never_as_a_command_line()
    {
        string url = "https://example.org/quorvex?a=1&b=%22x%22";
        Assert.True(Browser.IsAllowed(url, out _));
        var start = WindowsDesktop.ShellOpen(url);
        Assert.True(start.UseShellExecute);
        Assert.Equal(url, start.FileName);
        Assert.Equal(string.Empty, start.Arguments);
        Assert.Empty(start.ArgumentList);
    }

    [Fact]
    public void Screenshots_go_to_the_pictures_known_folder_else_to_the_data_folder()
    {
        using var folder = new TempDir();
        string pictures = Directory.CreateDirectory(Path.Combine(folder.Path, "Bilder Ä")).FullName;
        string data = Path.Combine(folder.Path, "data");
        Assert.Equal(pictures, WindowsDesktop.PicturesFolder(pictures, data));
        Assert.Equal(data, WindowsDesktop.PicturesFolder(Path.Combine(folder.Path, "gone"), data));
        Assert.Equal(data, WindowsDesktop.PicturesFolder("Pictures", data));
        Assert.Equal(data, WindowsDesktop.PicturesFolder(string.Empty, data));
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(210, false)]
    [InlineData(211, true)]
    [InlineData(300, true)]
    public void A_data_folder_whose_files_would_pass_260_characters_is_refused_by_name(int length, bool refused)
    {
        string folder = @"C:\" + new string('x', length - 3);
        string? problem = WindowsPaths.TooLong(folder);
        Assert.Equal(refused, problem != null);
        if (problem != null)
        {
            Assert.Contains(folder, problem, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public void A_reminder_due_while_the_game_is_away_is_logged_and_shown_in_the_game()
    {
        var notifier = new InGameNotifier();
        using var w = new ShellWorld(notifier: notifier);
        var backend = (HeadlessBackend)w.Host.Backend;
        backend.IsFocused = false;
        w.Frames(1);
        var first = w.Services.Reminders.Service.Pending[0];
        w.Clock.SetUtcNow(first.Due);
        w.Frames(1);

        var window = w.Ui.Screen.MessageWindow!;
        Assert.True(window.IsOpen);
        Assert.Equal(first.Message, window.MessageText!.Value);
        Assert.Equal(1, w.Log.Count("reminder due: " + first.Message));
        w.Frames(1);
        Assert.Equal(1, w.Log.Count("due reminders are shown in the game"));
        Assert.False(notifier.TryTakeWaiting(out _, out _));
    }

    [Fact]
    public void Of_reminders_due_before_the_game_looks_only_the_last_waits_and_the_report_comes_once()
    {
        var notifier = new InGameNotifier();
        notifier.Send("Quorvex", "one");
        notifier.Send("Quorvex", "two");
        Assert.True(notifier.TryTakeReport(out _));
        Assert.False(notifier.TryTakeReport(out _));
        Assert.True(notifier.TryTakeWaiting(out string title, out string message));
        Assert.Equal(("Quorvex", "two"), (title, message));
        Assert.False(notifier.TryTakeWaiting(out _, out _));
    }

    [Fact]
    public void With_the_settings_switch_off_no_reminder_is_shown_in_the_game()
    {
        var notifier = new InGameNotifier();
        using var w = new ShellWorld(notifier: notifier);
        w.Ui.Screen.SettingsWindow!.OnRemindersPressed();
        var backend = (HeadlessBackend)w.Host.Backend;
        backend.IsFocused = false;
        w.Frames(1);
        w.Clock.SetUtcNow(w.Services.Reminders.Service.Pending[0].Due);
        w.Frames(1);
        Assert.False(w.Ui.Screen.MessageWindow!.IsOpen);
        Assert.Equal(1, w.Log.Count("desktop delivery switched off"));
    }
}
