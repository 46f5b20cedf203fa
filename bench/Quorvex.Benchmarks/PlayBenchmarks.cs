using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Benchmarks;

/// <summary>
/// Headless frames of the game scene on a 12-piece pictured level: while a piece is dragged, and
/// from a level load to the first frame that shows it. Goals: a frame at most 0.3 ms and 0 B; a load
/// and its first frame at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    private PlayWorldBench _world = null!;
    private Vector2 _grab;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new PlayWorldBench();
        _world.Play.Load(_world.Stage, _world.Level);
        _world.Host.RunFrame();
        var piece = _world.Play.Tray!.Pieces[0];
        _grab = piece.GameObject.Scene.MainCamera!.WorldToScreen(new Vector3(piece.GameObject.GetComponent<BoxCollider2D>()!.WorldCenter, 0));
        _world.Host.InjectPointer(_grab, true);
        _world.Host.RunFrame();
        for (int i = 0; i < 120; i++)
        {
            DragFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame of a drag: the pointer moves, the piece follows it at the board's scale.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _frame++;
        var offset = new Vector2(MathF.Sin(_frame * 0.1f) * 80f, -200f + (MathF.Cos(_frame * 0.07f) * 60f));
        _world.Host.InjectPointer(_grab + offset, null);
        _world.Host.RunFrame();
    }
}
