using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Flow;
using Quorvex.Services.Desktop;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;

namespace Quorvex.Tests.Services;

public sealed class DesktopShareTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 10, 10, 0, 5);

    private readonly TempDir _dir = new();
    private readonly List<string> _log = [];

    /// <summary>Writes a small file for every capture into a folder it may write to, and fails elsewhere.</summary>
    private sealed class FakeCapture(string? writable) : IFrameCapture
    {
        public List<string> Asked { get; } = [];

        public void CaptureNextFrame(string path, Action<bool, string?> done)
        {
            Asked.Add(path);
            if (writable != null && Path.GetDirectoryName(path) == writable)
            {
                File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
                done(true, null);
            }
            else
            {
                done(false, "permission denied");
            }
        }
    }

    /// <summary>A window system that keeps nothing on its clipboard.</summary>
    private sealed class DeadClipboard : IClipboard
    {
        public string GetText() => string.Empty;

        public void SetText(string text)
        {
        }
    }

    public void Dispose() => _dir.Dispose();

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_dir.Path, name)).FullName;

    [Theory]
    [InlineData("xdg", "xdg")]
    [InlineData("missing", "system")]
    [InlineData(null, "system")]
    [InlineData("relative", "system")]
    public void The_pictures_folder_is_the_first_of_xdg_system_and_home_that_exists(string? xdg, string expected)
    {
        string home = Folder("home");
        var env = new Dictionary<string, string?>
        {
            ["XDG_PICTURES_DIR"] = xdg switch
            {
                "xdg" => Folder("xdg"),
                "missing" => Path.Combine(_dir.Path, "gone"),
                "relative" => "Pictures",
                _ => null,
            },
        };
        string system = Folder("system");
        Assert.Equal(Path.Combine(_dir.Path, expected), DesktopShare.PicturesFolder(k => env.GetValueOrDefault(k), system, home, Folder("data")));
    }

    [Fact]
    public void Without_any_pictures_folder_the_data_folder_is_used_and_home_is_expanded()
    {
        string home = Folder("home");
        string data = Folder("data");
        Assert.Equal(data, DesktopShare.PicturesFolder(_ => null, Path.Combine(_dir.Path, "none"), home, data));

        Folder("home/Pictures");
        Assert.Equal(Path.Combine(home, "Pictures"), DesktopShare.PicturesFolder(_ => null, string.Empty, home, data));
        Folder("home/Bilder");
        Assert.Equal(Path.Combine(home, "Bilder"), DesktopShare.PicturesFolder(_ => "$HOME/Bilder", string.Empty, home, data));
    }

    [Fact]
    public void A_share_saves_the_frame_in_the_pictures_folder_and_puts_the_text_on_the_clipboard()
    {
        string pictures = Folder("pictures");
        File.WriteAllText(Path.Combine(pictures, "Quorvex-2026-03-10-100005.png"), "an earlier one");
        var capture = new FakeCapture(pictures);
        var clipboard = new MemoryClipboard();
        DesktopShare.Result? result = null;

        DesktopShare.Share("text", clipboard, capture, pictures, Folder("data"), Now, _log.Add, r => result = r);

        Assert.Equal(new DesktopShare.Result(Path.Combine(pictures, "Quorvex-2026-03-10-100005-2.png"), true), result);
        Assert.Equal("text", clipboard.GetText());
        Assert.Empty(_log);
    }

    [Fact]
    public void An_unwritable_pictures_folder_falls_back_to_the_data_folder_and_a_dead_clipboard_is_reported()
    {
        string data = Folder("data");
        var capture = new FakeCapture(data);
        DesktopShare.Result? result = null;

        DesktopShare.Share("text", new DeadClipboard(), capture, Folder("pictures"), data, Now, _log.Add, r => result = r);

        Assert.Equal(new DesktopShare.Result(Path.Combine(data, "Quorvex-2026-03-10-100005.png"), false), result);
        Assert.Equal(2, capture.Asked.Count);
        Assert.Equal(2, _log.Count);
        Assert.Contains(_log, l => l.Contains("permission denied", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains("clipboard", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", "I'm playing Quorvex, a block-fitting puzzle game. Try it: https://github.com/quorvex/quorvex", "Invitation copied to the clipboard.")]
    [InlineData("de", "Ich spiele Quorvex, ein Puzzle, in dem Blöcke eingepasst werden. Probier es aus: https://github.com/quorvex/quorvex", "Einladung in die Zwischenablage kopiert.")]
    public void Headless_the_share_button_copies_the_invitation_to_the_projects_page_in_the_players_language(string language, string invitation, string copied)
    {
        using var w = new ShellWorld();
        w.Services.Settings.Language = language;
        w.Ui.OnMenuPressed();
        w.Wait(0.5f);
        w.Button("btn_share").Press();
        w.Frames(1);

        Assert.Equal(invitation, w.Host.Context.Clipboard.GetText());
        Assert.True(w.Ui.Screen.MessageWindow!.IsOpen);
        Assert.EndsWith("\n" + copied, w.Ui.Screen.MessageWindow.MessageText!.Value, StringComparison.Ordinal);
        Assert.Single(w.Log.Lines, l => l.Contains("share: screenshot not saved", StringComparison.Ordinal));
        Assert.Single(w.EventParams("CLICK_SHARE"));
    }

    [Theory]
    [InlineData("https://quorvex.example/play", "https://quorvex.example/play")]
    [InlineData("http://quorvex.example/", "https://github.com/quorvex/quorvex")]
    [InlineData("https://user:secret@quorvex.example/", "https://github.com/quorvex/quorvex")]
    [InlineData("javascript:alert(1)", "https://github.com/quorvex/quorvex")]
    public void The_project_page_is_a_build_setting_that_takes_only_an_https_address(string configured, string expected)
    {
        var build = new Quorvex.Services.Configuration.BuildSettings();
        var log = new Quorvex.Engine.Log();
        build.Apply(System.Text.Encoding.UTF8.GetBytes($$"""{"ProjectPageUrl": "{{configured}}"}"""), log);
        Assert.Equal(expected, build.ProjectPageUrl);
    }
}
