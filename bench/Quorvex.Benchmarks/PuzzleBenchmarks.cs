using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.Core;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Resources;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Benchmarks;

/// <summary>
/// Level loading (budget 1 ms and 64 KB for a twelve-piece pictured level, picture cached),
/// reading every stage file at start-up (30 ms) and hit-testing the tray (2 µs, nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class PuzzleBenchmarks
{
    private PuzzleBench _bench = null!;
    private LevelRecord _level = null!;
    private LevelRecord[] _sequence = null!;
    private int _next;
    private Vector2 _miss;
    private Vector2 _lastPiece;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PuzzleBench();
        var levels = PuzzleBench.TwelvePiecePicturedLevels(_bench.Services.Levels, _bench.Services.Pictures);
        _level = levels[0];
        _sequence = [.. levels];
        LoadLevel();
        _bench.Host.RunFrame();

        // A point beside the tray misses every piece in all three passes: the longest path.
        _miss = new Vector2(-10f, -10f);
        var last = _bench.Tray.Pieces[^1].GameObject.GetComponent<BoxCollider2D>()!;
        _lastPiece = last.WorldCenter + new Vector2(last.WorldSize.X * 0.6f, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>Map parsed twice, pieces cut with their tiles and outlines, the tray laid out, the previous level's objects destroyed.</summary>
    [Benchmark]
    public bool LoadLevel()
    {
        bool ok = _bench.Board.InitFromStr(_level.Map, _level.Texture) && _bench.Tray.InitFromStr(_level.Map, _level.Texture);
        _bench.Scene.RunDestroys(_bench.Context.Clock.Time);
        return ok;
    }

    /// <summary>
    /// Every twelve-piece pictured level in turn, as a player meets them: outlines of a box size the
    /// previous level did not have are new pictures, the rest are reused.
    /// </summary>
    [Benchmark]
    public bool LoadNextLevel()
    {
        var level = _sequence[_next];
        _next = (_next + 1) % _sequence.Length;
        bool ok = _bench.Board.InitFromStr(level.Map, level.Texture) && _bench.Tray.InitFromStr(level.Map, level.Texture);
        _bench.Scene.RunDestroys(_bench.Context.Clock.Time);
        return ok;
    }

    [Benchmark]
    public int ReadAllStageFiles() => new LevelStore(_bench.DataFolder, _bench.Context.Resources).GetNumStages();

    [Benchmark]
    public Piece? PickMiss() => _bench.Tray.PickPiece(_miss);

    /// <summary>The last piece in tray order, found by the generous pass.</summary>
    [Benchmark]
    public Piece? PickLastGenerous() => _bench.Tray.PickPiece(_lastPiece);
}
