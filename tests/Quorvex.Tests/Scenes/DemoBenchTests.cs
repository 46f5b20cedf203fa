using System.Globalization;
using System.Text.Json;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Scenes;

public class DemoBenchTests
{
    private static readonly string Level = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 4 4 4 4 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 2 2 2 1 1 1 1",
        "1 1 2 0 2 3 3 1 1",
        "1 1 2 2 2 3 3 1 1");

    private sealed class Bench : IDisposable
    {
        private readonly StringWriter _out = new();
        private readonly TestAssets _assets;

        public Bench(string? picture = null)
        {
            _assets = new TestAssets();
            if (picture != null)
            {
                _assets.AddPicture(picture, 180);
            }

            _assets.AddStage(0, new LevelRecord(Level)).AddStage(1, new LevelRecord(Level), new LevelRecord(Level, picture));
            Host = new TestHost(resources: _assets.Resources);
            var options = new GameOptions { Demo = true, Stage = 1, Level = picture == null ? 0 : 1 };
            Host.Host.Scenes.Register(GameScenes.Demo, s => DemoScene.Build(s, options, Host.Services, Host.Host));
            Host.Host.Scenes.LoadNow(GameScenes.Demo);
            Driver = new AutomationDriver(Host.Host, _out);
        }

        public TestHost Host { get; }

        public AutomationDriver Driver { get; }

        public JsonElement Run(string command)
        {
            _out.GetStringBuilder().Clear();
            Driver.Execute(command);
            var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return JsonDocument.Parse(lines[^1]).RootElement;
        }

        public void Dispose()
        {
            Host.Dispose();
            _assets.Dispose();
        }
    }

    private static string P(JsonElement a, int i) => a[i].GetDouble().ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(null)]
    [InlineData("tiles")]
    public void Dragging_each_piece_from_its_rectangle_to_its_solved_point_solves_the_level(string? picture)
    {
        using var bench = new Bench(picture);
        bench.Run("frames 2");
        var state = bench.Run("state");

        Assert.Equal(1, state.GetProperty("stage").GetInt32());
        var rows = state.GetProperty("board").GetProperty("rows");
        Assert.Equal(9, rows.GetArrayLength());
        Assert.Equal("[0,0,1,1,1,1,1,0,0]", rows[8].GetRawText());
        Assert.Equal("[0,0,1,0,1,1,1,0,0]", rows[7].GetRawText());
        Assert.Equal("[0,0,1,1,1,1,0,0,0]", rows[3].GetRawText());
        var pieces = state.GetProperty("pieces");
        Assert.Equal(3, pieces.GetArrayLength());

        foreach (var piece in pieces.EnumerateArray())
        {
            Assert.False(piece.GetProperty("placed").GetBoolean());
            var r = piece.GetProperty("rect");
            var home = piece.GetProperty("home");
            double cx = r[0].GetDouble() + (r[2].GetDouble() / 2);
            double cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
            Assert.Equal(home[0].GetDouble(), cx, 0.2);
            Assert.Equal(home[1].GetDouble(), cy, 0.2);
            var solved = piece.GetProperty("solved");
            bench.Run(FormattableString.Invariant($"drag {cx} {cy} {P(solved, 0)} {P(solved, 1)}"));
        }

        bench.Run("frames 10");
        state = bench.Run("state");
        Assert.True(state.GetProperty("board").GetProperty("finished").GetBoolean());
        Assert.All(state.GetProperty("pieces").EnumerateArray(), p => Assert.True(p.GetProperty("placed").GetBoolean()));
        Assert.Contains(state.GetProperty("texts").EnumerateArray(), t => t.GetProperty("text").GetString() == "Solved!");
    }

    [Fact]
    public void A_piece_dropped_off_the_board_goes_home_and_a_placed_one_can_be_taken_back()
    {
        using var bench = new Bench();
        bench.Run("frames 2");
        // The green 2 × 2 block: its box centre lies on one of its cells.
        var piece = bench.Run("state").GetProperty("pieces")[1];
        var home = piece.GetProperty("home");
        var solved = piece.GetProperty("solved");

        bench.Run(FormattableString.Invariant($"drag {P(home, 0)} {P(home, 1)} 20 20"));
        bench.Run("wait 0.3");
        var back = bench.Run("state").GetProperty("pieces")[1];
        Assert.False(back.GetProperty("placed").GetBoolean());
        Assert.Equal(home[0].GetDouble(), back.GetProperty("rect")[0].GetDouble() + (back.GetProperty("rect")[2].GetDouble() / 2), 0.5);

        bench.Run(FormattableString.Invariant($"drag {P(home, 0)} {P(home, 1)} {P(solved, 0)} {P(solved, 1)}"));
        var placed = bench.Run("state").GetProperty("pieces")[1];
        Assert.True(placed.GetProperty("placed").GetBoolean());

        // Picked again on a cell: a placed piece is hit only on its cells, and the centre of a 2 × 2 block lies between them.
        var r = placed.GetProperty("rect");
        double x = r[0].GetDouble() + (r[2].GetDouble() / 4), y = r[1].GetDouble() + (r[3].GetDouble() / 4);
        bench.Run(FormattableString.Invariant($"drag {x} {y} 20 900"));
        bench.Run("wait 0.3");
        var again = bench.Run("state").GetProperty("pieces")[1];
        Assert.False(again.GetProperty("placed").GetBoolean());
        Assert.True(again.GetProperty("inTray").GetBoolean());
    }

    [Fact]
    public void A_missing_level_shows_an_empty_bench_with_a_diagnostic()
    {
        using var assets = new TestAssets().AddStage(0, new LevelRecord(Level));
        using var host = new TestHost(resources: assets.Resources);
        var options = new GameOptions { Demo = true, Stage = 0, Level = 7 };
        host.Host.Scenes.Register(GameScenes.Demo, s => DemoScene.Build(s, options, host.Services, host.Host));
        var scene = host.Host.Scenes.LoadNow(GameScenes.Demo);
        host.Frames(2);

        Assert.Contains(host.Lines, l => l.Contains("no level 7", StringComparison.Ordinal));
        Assert.Equal("No such level", scene.Find("status")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, scene.Find("panelFigures")!.GetComponent<Tray>()!.CountPieces());
        var cells = new List<Quorvex.Engine.Rendering.SpriteRenderer>();
        scene.Find("field")!.GetComponentsInChildren(cells);
        Assert.Empty(cells);
    }

    [Fact]
    public void A_damaged_map_shows_an_empty_board_and_tray_and_says_so()
    {
        using var assets = new TestAssets().AddStage(0, new LevelRecord("2 2 2 2", "tiles"));
        using var host = new TestHost(resources: assets.Resources);
        var options = new GameOptions { Demo = true, Stage = 0, Level = 0 };
        host.Host.Scenes.Register(GameScenes.Demo, s => DemoScene.Build(s, options, host.Services, host.Host));
        var scene = host.Host.Scenes.LoadNow(GameScenes.Demo);
        host.Frames(2);

        Assert.Equal("This level's map is damaged", scene.Find("status")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, scene.Find("panelFigures")!.GetComponent<Tray>()!.CountPieces());
        Assert.Single(host.Lines, l => l.Contains("level map rejected", StringComparison.Ordinal));
    }
}
