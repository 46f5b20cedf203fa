using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class DebugLogTests : IDisposable
{
    private readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (UIProc Ui, Text Widget) MakeController()
    {
        var scene = _world.Host.Scenes.Active;
        var obj = new SceneObject(scene, "UIProc");
        var widget = new SceneObject(scene, "txtDebug", obj.Transform).AddComponent<Text>();
        var ui = obj.AddComponent<UIProc>();
        ui.m_txtDebug = widget;
        return (ui, widget);
    }

    [Fact]
    public void LinesBeforeAndAfterTheControllerOnlyReachTheLog()
    {
        UIProc.DebugOut("early");
        var (ui, widget) = MakeController();
        UIProc.DebugOut("during");
        SceneObject.Destroy(ui.GameObject);
        _world.Host.RunFrame();
        UIProc.DebugOut("late");

        Assert.Null(UIProc.Instance);
        Assert.Equal("\nduring", widget.Value);
        Assert.Equal(["early", "during", "late"], _world.Log.Lines.Where(l => l is "early" or "during" or "late"));
    }

    [Fact]
    public void AControllerWithoutAWidgetOnlyLogs()
    {
        var (ui, _) = MakeController();
        ui.m_txtDebug = null;
        UIProc.DebugOut("no widget");
        Assert.Same(ui, UIProc.Instance);
        Assert.Contains("no widget", _world.Log.Lines);
    }

    [Theory]
    [InlineData(899, false)]
    [InlineData(900, false)]
    [InlineData(901, true)]
    public void TheWidgetIsEmptiedOnlyOnceItHoldsMoreThan900Characters(int held, bool emptied)
    {
        var (_, widget) = MakeController();
        widget.Value = new string('a', held);

        UIProc.DebugOut("next");

        Assert.Equal(emptied ? "\nnext" : new string('a', held) + "\nnext", widget.Value);
    }

    [Fact]
    public void TheLogFileRollsOverAtItsLimit()
    {
        using var dir = new TempDir();
        var file = new RollingLogFile(dir.File("quorvex.log"), _world.Clock, maxBytes: 2048);
        var sink = file.Attach();
        try
        {
            for (int i = 0; i < 100; i++)
            {
                UIProc.DebugOut("line " + i + new string('.', 40));
            }
        }
        finally
        {
            Quorvex.Engine.Log.RemoveSink(sink);
            file.Dispose();
        }

        string current = File.ReadAllText(dir.File("quorvex.log"));
        string previous = File.ReadAllText(dir.File("quorvex.log.1"));
        Assert.InRange(new FileInfo(dir.File("quorvex.log")).Length, 1, 2048 + 100);
        Assert.EndsWith("line 99" + new string('.', 40) + "\n", current, StringComparison.Ordinal);
        Assert.StartsWith("2026-03-10 10:00:00.000 line ", previous, StringComparison.Ordinal);
    }
}
