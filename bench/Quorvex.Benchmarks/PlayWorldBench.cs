using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>The game scene over in-memory services, headless, for the play benchmarks.</summary>
internal sealed class PlayWorldBench : IDisposable
{
    private readonly PreferenceStore _prefs = PreferenceStore.OpenInMemory();
    private readonly EventLog _events;

    public PlayWorldBench()
    {
        Log.ToStandardError = false;
        _events = new EventLog(EventStore.OpenInMemory(), TimeProvider.System);
        GameServices.UseForTests(_prefs, null, TimeProvider.System, _events);
        AdMediation.Configure(null, GameServices.Build, development: true);
        LevelStore.ResetInstance();
        var context = new EngineContext(TimeProvider.System, 11) { DataFolder = Path.GetTempPath() };
        Host = new GameHost(context, new HeadlessBackend()) { FixedStep = true };
        Host.Scenes.Register(GameScenes.Game, scene =>
        {
            GameScene.Build(scene, new GameOptions(), Host);
            GameServices.AttachToScene(scene);
        });
        Host.Scenes.LoadNow(GameScenes.Game);
        Host.RunFrame();
        Host.RunFrame();
        (Stage, Level) = FindPictured(12);
    }

    public GameHost Host { get; }

    public int Stage { get; }

    public int Level { get; }

    public PlayController Play => GameController.Instance!.PlayController!;

    /// <summary>A level of that many pieces that carries a picture.</summary>
    public static (int Stage, int Level) FindPictured(int pieces)
    {
        var store = LevelStore.Instance;
        for (int s = StageNumbers.LastOrdinary; s >= 0; s--)
        {
            for (int l = 0; l < store.GetLevel(s, 0)?.Map.Length; l++)
            {
                var record = store.GetLevel(s, l);
                if (record == null)
                {
                    break;
                }

                var grid = LevelMap.Parse(record.Map, out _);
                if (string.IsNullOrEmpty(record.Texture) || grid == null)
                {
                    continue;
                }

                var colours = new HashSet<CellKind>();
                foreach (var v in grid)
                {
                    if ((int)v >= 2)
                    {
                        colours.Add(v);
                    }
                }

                if (colours.Count == pieces)
                {
                    return (s, l);
                }
            }
        }

        throw new InvalidOperationException("no pictured level of that size");
    }

    /// <summary>Drops every tray piece on its own cells, through the play controller.</summary>
    public void Solve()
    {
        var field = Play.Board!;
        foreach (var piece in Play.Tray!.Pieces.ToList())
        {
            var cell = Board.CollRowToPos(piece.OffsetX - field.ShapeOffsetX, piece.OffsetY - field.ShapeOffsetY);
            piece.Transform.LocalScale = new Vector3(field.Transform.LocalScale.X / (piece.Transform.Parent?.LossyScale.X ?? 1f));
            piece.Transform.Position = field.Transform.TransformPoint(cell);
            Play.Drop(piece);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        GameServices.ResetSingletons();
        _events.Dispose();
        _prefs.Dispose();
    }
}
