using System.Text.Json;
using Quorvex.App;
using Quorvex.Editor;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Persistence;

namespace Quorvex.Tests.Support;

/// <summary>
/// The real editor scene (and the game scene it plays into) over <see cref="ServiceWorld"/>'s
/// in-memory services, with stage files of the test's own in the data folder, driven through the
/// automation commands.
/// </summary>
public sealed class EditorWorld : IDisposable
{
    private readonly StringWriter _out = new();
    private AutomationDriver? _driver;

    public EditorWorld()
    {
        World = new ServiceWorld(development: true, app: new AppInfo { IsDevelopment = true });
        Directory.CreateDirectory(StagesFolder);
        Services.ReloadLevels();
        Host.Scenes.Register(GameScenes.Game, scene =>
        {
            Services.AttachToScene(scene);
            GameScene.Build(scene, Services, Host);
        });
        Host.Scenes.Register(GameScenes.Editor, scene =>
        {
            Services.AttachToScene(scene);
            EditorScene.Build(scene, Services, Host);
        });
    }

    public ServiceWorld World { get; }

    public GameHost Host => World.Host;

    public GameServices Services => World.Services;

    public StoredState Stats => Services.State;

    public string StagesFolder => Path.Combine(World.DataFolder, LevelStore.DataSubfolder);

    public EditorScreen UI => Host.Scenes.Active.Find("EditorUI")?.GetComponent<EditorScreen>() ?? throw new InvalidOperationException("the editor is not open");

    public EditorBoard Board => UI.Board!;

    public string StagePath(int stage) => Path.Combine(StagesFolder, LevelStore.FileName(stage));

    /// <summary>Writes stage <paramref name="stage"/> into the data folder with levels of these maps.</summary>
    public EditorWorld Stage(int stage, params string[] maps)
    {
        var file = new StageLevels();
        foreach (var map in maps)
        {
            file.Levels.Add(new LevelRecord(map));
        }

        File.WriteAllText(StagePath(stage), StageFile.Write(file));
        Services.ReloadLevels();
        return this;
    }

    /// <summary>Opens the editor (its start-up runs in the first frame) and runs a few frames.</summary>
    public EditorWorld Open()
    {
        Host.Scenes.LoadNow(GameScenes.Editor);
        _driver ??= new AutomationDriver(Host, _out);
        World.Run(3 / 60.0);
        return this;
    }

    public JsonElement Do(string command)
    {
        _out.GetStringBuilder().Clear();
        (_driver ?? throw new InvalidOperationException("Open first")).Execute(command);
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var answer = JsonDocument.Parse(lines[^1]).RootElement.Clone();
        Assert.True(answer.GetProperty("ok").GetBoolean(), answer.GetRawText());
        return answer;
    }

    public JsonElement Editor() => Do("state").GetProperty("editor");

    /// <summary>The board's rows as the state gives them, top row first.</summary>
    public int[][] Rows() => Editor().GetProperty("rows").EnumerateArray().Select(r => r.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();

    /// <summary>Screen centre of cell (x, y) of the board, row 0 at the bottom.</summary>
    public (float X, float Y) CellOnScreen(int x, int y)
    {
        var cell = Host.Scenes.Active.Find($"cell_{x}_{y}")!;
        var p = cell.Scene.MainCamera!.WorldToScreen(cell.Transform.Position);
        return (p.X, p.Y);
    }

    public void Click(string name) => Do("click " + name);

    public void Run(double seconds) => World.Run(seconds);

    public void Dispose()
    {
        World.Dispose();
    }
}
