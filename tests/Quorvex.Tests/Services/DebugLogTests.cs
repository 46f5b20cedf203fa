using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class DebugLogTests : IDisposable
{
    private readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (GameFlow Ui, Text Widget) MakeController()
    {
        var scene = _world.Host.Scenes.Active;
        var obj = new SceneObject(scene, "UIProc");
        var widget = new SceneObject(scene, "txtDebug", obj.Transform).AddComponent<Text>();
        var ui = obj.AddComponent(new GameFlow { Services = _world.Services, Screen = new GameScreen() });
        ui.ShowDebugLog(widget);
        return (ui, widget);
    }

    private Quorvex.Engine.Log Log => _world.Host.Context.Log;

    [Fact]
    public void LinesBeforeAndAfterTheControllerOnlyReachTheLog()
    {
        Log.Debug("early");
        var (ui, widget) = MakeController();
        Log.Debug("during");
        SceneObject.Destroy(ui.GameObject);
        _world.Host.RunFrame();
        Log.Debug("late");

        Assert.Equal("\nduring", widget.Value);
        Assert.Equal(["early", "during", "late"], _world.Log.Lines.Where(l => l is "early" or "during" or "late"));
    }

    [Fact]
    public void OnlyTheDebugLinesOfTheHostsLogReachTheWidget()
    {
        var (_, widget) = MakeController();
        Log.Info("plain");
        Log.Warn("careful");
        Log.Debug("shown");
        new Quorvex.Engine.Log { ToStandardError = false }.Debug("another host's");

        Assert.Equal("\nshown", widget.Value);
    }

    [Theory]
    [InlineData(899, false)]
    [InlineData(900, false)]
    [InlineData(901, true)]
    public void TheWidgetIsEmptiedOnlyOnceItHoldsMoreThan900Characters(int held, bool emptied)
    {
        var (_, widget) = MakeController();
        widget.Value = new string('a', held);

        Log.Debug("next");

        Assert.Equal(emptied ? "\nnext" : new string('a', held) + "\nnext", widget.Value);
    }

    [Fact]
    public void TheLogFileRollsOverAtItsLimit()
    {
        using var dir = new TempDir();
        var file = new RollingLogFile(dir.File("quorvex.log"), _world.Clock, maxBytes: 2048);
        var sink = file.Attach(Log);
        try
        {
            for (int i = 0; i < 100; i++)
            {
                Log.Debug("line " + i + new string('.', 40));
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            file.Dispose();
        }

        string current = File.ReadAllText(dir.File("quorvex.log"));
        string previous = File.ReadAllText(dir.File("quorvex.log.1"));
        Assert.InRange(new FileInfo(dir.File("quorvex.log")).Length, 1, 2048 + 100);
        Assert.EndsWith("line 99" + new string('.', 40) + "\n", current, StringComparison.Ordinal);
        Assert.StartsWith("2026-03-10 10:00:00.000 line ", previous, StringComparison.Ordinal);
    }
}
