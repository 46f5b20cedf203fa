using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.Core;
using Quorvex.Engine.Input;

namespace Quorvex.Benchmarks;

/// <summary>
/// Headless frames of the game scene while the pad's stick carries a piece over the board (it
/// turns every 40 frames, so the held direction's repeats keep moving it and the landing cells
/// follow). Goals: as a drag frame, at most 0.3 ms and 0 B.
/// </summary>
[MemoryDiagnoser]
public class PadBenchmarks
{
    private PlayWorldBench _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new PlayWorldBench();
        _world.Play.Load(_world.Stage, _world.Level);
        _world.Host.RunFrame();
        foreach (var button in (PadButton[])[PadButton.Right, PadButton.Up])
        {
            _world.Host.InjectPad(button);
            _world.Host.RunFrame();
            _world.Host.RunFrame();
        }

        if (_world.Play.GameObject.GetComponent<KeyboardPlay>()?.Carried == null)
        {
            throw new InvalidOperationException("the pad did not pick up a piece");
        }

        for (int i = 0; i < 200; i++)
        {
            CarryFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void CarryFrame()
    {
        _frame++;
        if (_frame % 40 == 0)
        {
            _world.Host.InjectStick(new Vector2((_frame / 40) % 2 == 0 ? 1f : -1f, 0.2f));
        }

        _world.Host.RunFrame();
    }
}
