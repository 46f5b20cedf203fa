using Quorvex.Engine;
using Quorvex.Engine.Raylib;
using Quorvex.Tests.Packaging;

namespace Quorvex.Tests.Window;

/// <summary>How a desktop launcher sees the game start: the window's class against the menu
/// entry's, and the end of the startup feedback it began.</summary>
[Collection(WindowCollection.Name)]
public class StartupWindowTests(XvfbFixture x)
{
    [Fact]
    public void The_window_s_class_is_the_desktop_entry_s_and_the_launcher_s_startup_ends_with_the_first_frame()
    {
        string display = x.RequireDisplay();
        string dir = Directory.CreateTempSubdirectory("quorvex-startup").FullName;
        string id = $"quorvex-test-{Guid.NewGuid():N}_TIME0";
        using var listener = new StartupInfoListener(display);
        using var game = new InteractiveGame(["--automation", "--data-dir", dir], display,
            new Dictionary<string, string> { [StartupNotification.Variable] = id });

        game.Send("frames 2");
        Assert.Equal($"remove: ID={id}", listener.WaitForMessage(TimeSpan.FromSeconds(10)));

        string wmClass = XTools.Run("xprop", $"-id {XTools.GameWindowId(display)} WM_CLASS", display).Trim();
        string entry = File.ReadAllText(PackagingSandbox.Script(AppInfo.AppId + ".desktop"));
        string startupClass = entry.Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        Assert.Equal($"WM_CLASS(STRING) = \"{AppInfo.WindowClass}\", \"{startupClass}\"", wmClass);
        game.Send("quit");
    }

    [Theory]
    [InlineData("plain-id_TIME42", "remove: ID=plain-id_TIME42")]
    [InlineData("with space", "remove: ID=\"with space\"")]
    [InlineData("a\"b\\c", "remove: ID=\"a\\\"b\\\\c\"")]
    public void The_remove_message_quotes_an_id_the_way_the_protocol_reads_it(string id, string message) =>
        Assert.Equal(message, StartupNotification.RemoveMessage(id));
}
