using System.Globalization;
using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Flow;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Persistence;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Tests.Support;

/// <summary>
/// The real game scene over <see cref="ServiceWorld"/>'s in-memory services and fake clocks, with
/// stage files of the test's own in the data folder (later stages come from the packaged ones),
/// driven through the automation commands. Ads are the development stub (complete at once)
/// unless a simulated or a scripted network is given.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>A level of three pieces (a ring, a square, a bar) that the automation solves in three drags.</summary>
    public static readonly string Level = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 4 4 4 4 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 2 2 2 1 1 1 1",
        "1 1 2 0 2 3 3 1 1",
        "1 1 2 2 2 3 3 1 1");

    private readonly TempDir _data = new();
    private readonly StringWriter _out = new();
    private AutomationDriver? _driver;

    public GameWorld(RemoteSettings? remote = null, SimulatedAdNetwork? network = null, PreferenceStore? prefs = null, DateTimeOffset? start = null, global::Quorvex.Engine.Resources.ResourceStore? resources = null,
        IAdNetwork? scriptedNetwork = null)
    {
        World = new ServiceWorld(start: start, remote: remote, network: network, development: network == null && scriptedNetwork == null, prefs: prefs, resources: resources,
            scriptedNetwork: scriptedNetwork);
        World.Host.Context.DataFolder = _data.Path;
        Directory.CreateDirectory(Path.Combine(_data.Path, LevelStore.DataSubfolder));
        World.Services.ReloadLevels();
    }

    public ServiceWorld World { get; }

    public GameHost Host => World.Host;

    public GameServices Services => World.Services;

    public StoredState Stats => Services.State;

    /// <summary>The game screen's flow, on the scene on show.</summary>
    public GameFlow UI => FlowOf(Host) ?? throw new InvalidOperationException("the game scene is not running");

    /// <summary>What the game screen on show holds.</summary>
    public GameScreen Screen => UI.Screen;

    /// <summary>The flow of the game scene a host shows, or null when it shows another scene.</summary>
    public static GameFlow? FlowOf(GameHost host) =>
        host.Scenes.Active.Find("UIProc", includeInactive: true)?.GetComponent<GameFlow>() is { IsDestroyed: false } flow ? flow : null;

    /// <summary>Replaces stage <paramref name="stage"/> with <paramref name="levels"/> copies of <see cref="Level"/>.</summary>
    public GameWorld Stage(int stage, int levels) => Stage(stage, Enumerable.Repeat(Level, levels).ToArray());

    /// <summary>Replaces stage <paramref name="stage"/> with levels of these maps.</summary>
    public GameWorld Stage(int stage, params string[] maps) => Stage(stage, maps.Select(m => new LevelRecord(m)).ToArray());

    /// <summary>Replaces stage <paramref name="stage"/> with these level records (maps with pictures).</summary>
    public GameWorld Stage(int stage, params LevelRecord[] levels)
    {
        var file = new StageLevels();
        file.Levels.AddRange(levels);

        File.WriteAllText(Path.Combine(_data.Path, LevelStore.DataSubfolder, LevelStore.FileName(stage)), StageFile.Write(file));
        World.Services.ReloadLevels();
        return this;
    }

    /// <summary>Where the test's copy of a stage file lives.</summary>
    public string StageFilePath(int stage) => Path.Combine(_data.Path, LevelStore.DataSubfolder, LevelStore.FileName(stage));

    /// <summary>Opens the game scene (its start-up runs in the first frame) and runs a few frames.</summary>
    public GameWorld Start(int frames = 2)
    {
        Host.Scenes.Register(GameScenes.Game, scene =>
        {
            Services.AttachToScene(scene);
            GameScene.Build(scene, Services, Host);
        });
        Host.Scenes.LoadNow(GameScenes.Game);
        _driver = new AutomationDriver(Host, _out);
        Frames(frames);
        return this;
    }

    public void Frames(int n) => World.Run(n / 60.0);

    public void Run(double seconds) => World.Run(seconds);

    /// <summary>Runs one automation command and returns its answer.</summary>
    public JsonElement Do(string command)
    {
        _out.GetStringBuilder().Clear();
        (_driver ?? throw new InvalidOperationException("Start first")).Execute(command);
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var answer = JsonDocument.Parse(lines[^1]).RootElement.Clone();
        Assert.True(answer.GetProperty("ok").GetBoolean(), answer.GetRawText());
        return answer;
    }

    /// <summary>Runs one automation line, whatever it holds, and returns the lines it answered.</summary>
    public List<string> Answers(string line)
    {
        _out.GetStringBuilder().Clear();
        (_driver ?? throw new InvalidOperationException("Start first")).Execute(line);
        return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("{\"ok\"", StringComparison.Ordinal)).ToList();
    }

    public JsonElement State() => Do("state");

    public void Click(string name) => Do("click " + name);

    public List<string> Windows() => State().GetProperty("windows").EnumerateArray().Select(w => w.GetString()!).ToList();

    /// <summary>Drags every piece still in the tray (or only those of one colour) onto its place, as a player would.</summary>
    public void Solve(int? colour = null)
    {
        foreach (var piece in State().GetProperty("pieces").EnumerateArray())
        {
            if (piece.GetProperty("placed").GetBoolean() || (colour != null && piece.GetProperty("colour").GetInt32() != colour))
            {
                continue;
            }

            var r = piece.GetProperty("rect");
            double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
            var drop = piece.GetProperty("drop");
            Do(string.Create(CultureInfo.InvariantCulture, $"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()}"));
        }
    }

    /// <summary>Pieces lying on the board now.</summary>
    public int Placed() => State().GetProperty("pieces").EnumerateArray().Count(p => p.GetProperty("placed").GetBoolean());

    /// <summary>Solves the level on screen and waits for the level-complete window and its buttons to have popped in
    /// (the window opens 0.8 s after the last piece; its next button pops in 0.6 s later, over 0.3 s).</summary>
    public void SolveAndWait()
    {
        Solve();
        Run(2.0);
    }

    /// <summary>Parameters of the main service's events of that name, oldest first, as JSON texts.</summary>
    public List<string> Events(string name, string service = EventLog.MainService) =>
        World.EventsOf(service).Where(e => e.Name == name).Select(e => e.Params ?? string.Empty).ToList();

    public void Dispose()
    {
        World.Dispose();
        _data.Dispose();
    }
}
