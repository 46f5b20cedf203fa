using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Benchmarks;

/// <summary>A headless host with a board and a tray, as the game screen has them, on the packaged game data.</summary>
internal sealed class PuzzleBench : IDisposable
{
    public PuzzleBench()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "quorvex-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log.ToStandardError = false;
        Context = new EngineContext(resources: ResourceStore.Packaged()) { DataFolder = DataFolder };
        Host = new GameHost(Context, new HeadlessBackend()) { FixedStep = true };
        Host.Scenes.Register("bench", scene =>
        {
            Board = new SceneObject(scene, "field").AddComponent<Board>();
            var panel = new SceneObject(scene, "panel");
            panel.Transform.LocalPosition = new System.Numerics.Vector3(0, -1.35f, 0);
            Tray = new SceneObject(scene, "panelFigures", panel.Transform).AddComponent<Tray>();
        });
        Scene = Host.Scenes.LoadNow("bench");
        Host.RunFrame();
    }

    public EngineContext Context { get; }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public Board Board { get; private set; } = null!;

    public Tray Tray { get; private set; } = null!;

    public string DataFolder { get; }

    /// <summary>The packaged levels with twelve pieces and a picture, in stage order.</summary>
    public static List<LevelRecord> TwelvePiecePicturedLevels(LevelStore store)
    {
        var found = new List<LevelRecord>();
        for (int s = 0; s < store.GetNumStages(); s++)
        {
            foreach (var level in store.Stages[s].Levels)
            {
                var grid = LevelMap.Parse(level.Map, out _);
                if (grid == null || string.IsNullOrEmpty(level.Texture) || TextureCache.Get(level.Texture) == null)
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
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
