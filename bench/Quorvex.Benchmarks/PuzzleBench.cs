using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Services.Telemetry;

namespace Quorvex.Benchmarks;

/// <summary>A headless host with a board and a tray, as the game screen has them, on the packaged game data.</summary>
internal sealed class PuzzleBench : IDisposable
{
    private readonly Storage.PreferenceStore _prefs;
    private readonly EventLog _events;

    public PuzzleBench()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "quorvex-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var log = new Log { ToStandardError = false };
        Context = new EngineContext(resources: ResourceStore.Packaged(log), log: log) { DataFolder = DataFolder };
        Host = new GameHost(Context, new HeadlessBackend()) { FixedStep = true };
        _prefs = Storage.PreferenceStore.OpenInMemory(log);
        _events = new EventLog(Storage.EventStore.OpenInMemory(log), Context.WallClock);
        Services = BenchServices.Create(Context, _prefs, _events);
        Host.Scenes.Register("bench", scene =>
        {
            Board = new SceneObject(scene, "field").AddComponent(new Board { Services = Services });
            var panel = new SceneObject(scene, "panel");
            panel.Transform.LocalPosition = new System.Numerics.Vector3(0, -1.35f, 0);
            Tray = new SceneObject(scene, "panelFigures", panel.Transform).AddComponent(new Tray { Services = Services });
        });
        Scene = Host.Scenes.LoadNow("bench");
        Host.RunFrame();
    }

    public EngineContext Context { get; }

    public GameServices Services { get; }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public Board Board { get; private set; } = null!;

    public Tray Tray { get; private set; } = null!;

    public string DataFolder { get; }

    /// <summary>The packaged levels with twelve pieces and a picture, in stage order.</summary>
    public static List<LevelRecord> TwelvePiecePicturedLevels(LevelStore store, TextureCache pictures)
    {
        var found = new List<LevelRecord>();
        for (int s = 0; s < store.GetNumStages(); s++)
        {
            foreach (var level in store.Stages[s].Levels)
            {
                var grid = LevelMap.Parse(level.Map, out _);
                if (grid == null || string.IsNullOrEmpty(level.Texture) || pictures.Get(level.Texture) == null)
                {
                    continue;
                }

                var colours = new HashSet<CellKind>();
                foreach (var v in grid)
                {
                    if (v >= CellKind.Blue)
                    {
                        colours.Add(v);
                    }
                }

                if (colours.Count == 12)
                {
                    found.Add(level);
                }
            }
        }

        return found.Count >= 2 ? found : throw new InvalidOperationException("fewer than two packaged levels have twelve pieces and a picture");
    }

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        _events.Dispose();
        _prefs.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
