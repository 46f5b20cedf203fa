using BenchmarkDotNet.Attributes;

namespace Quorvex.Benchmarks;

/// <summary>
/// One steady headless frame of a level, of the level-complete window and of the stage menu in a
/// portrait window and in a landscape one of the same size turned (720 × 1280 and 1280 × 720).
/// Goal: 0 B allocated per frame in both, and the landscape frame no slower than the portrait one.
/// </summary>
[MemoryDiagnoser]
public class LayoutFrameBenchmarks
{
    private PlayWorldBench _world = null!;

    [Params("portrait", "landscape")]
    public string Shape { get; set; } = "portrait";

    [Params("hud", "level_complete", "main_menu")]
    public string Screen { get; set; } = "hud";

    [GlobalSetup]
    public void Setup()
    {
        _world = new PlayWorldBench();
        _world.Play.Load(_world.Stage, _world.Level);
        var ui = BenchServices.Flow(_world.Host);
        if (Shape == "landscape")
        {
            _world.Host.Backend.Resize(1280, 720);
        }
        else
        {
            _world.Host.Backend.Resize(720, 1280);
        }

        switch (Screen)
        {
            case "level_complete":
                ui.Screen.LevelCompleteWindow!.Show(1);
                break;
            case "main_menu":
                ui.OnMenuPressed();
                break;
        }

        // Past the turn, the pop-in and the first pulses and jumps.
        for (int i = 0; i < 600; i++)
        {
            _world.Host.RunFrame();
        }

        var screen = _world.Host.Context.Screen;
        if ((screen.Width > screen.Height) != (Shape == "landscape") || (Screen != "hud" && !ui.OpenWindowNames().Contains(Screen)))
        {
            throw new InvalidOperationException($"the {Screen} screen is not open in a {Shape} window ({screen.Width}×{screen.Height})");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Host.RunFrame();
}
