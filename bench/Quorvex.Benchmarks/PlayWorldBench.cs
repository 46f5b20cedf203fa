using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>The game scene over in-memory services, headless, for the play benchmarks.</summary>
internal sealed class PlayWorldBench : IDisposable
{
    private readonly PreferenceStore _prefs;
    private readonly EventLog _events;

    public PlayWorldBench()
    {
        var log = new Log { ToStandardError = false };
        _prefs = PreferenceStore.OpenInMemory(log);
        _events = new EventLog(EventStore.OpenInMemory(log), TimeProvider.System);
        var context = new EngineContext(TimeProvider.System, 11, log: log) { DataFolder = Path.GetTempPath() };
        Host = new GameHost(context, new HeadlessBackend()) { FixedStep = true };
        Services = BenchServices.Create(context, _prefs, _events);
        Host.Scenes.Register(GameScenes.Game, scene =>
        {
            GameScene.Build(scene, Services, Host);
            Services.AttachToScene(scene);
        });
        Host.Scenes.LoadNow(GameScenes.Game);
        Host.RunFrame();
        Host.RunFrame();
        (Stage, Level) = FindPictured(Services.Levels, 12);
    }

    public GameHost Host { get; }

    public GameServices Services { get; }

    public int Stage { get; }

    public int Level { get; }

    public PlayController Play => BenchServices.Flow(Host).Screen.Play!;

    /// <summary>A level of that many pieces that carries a picture.</summary>
    public static (int Stage, int Level) FindPictured(LevelStore store, int pieces)
    {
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
        Services.Dispose();
        _events.Dispose();
        _prefs.Dispose();
    }
}
