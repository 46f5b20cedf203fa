using BenchmarkDotNet.Attributes;
using Quorvex.App;

namespace Quorvex.Benchmarks;

/// <summary>
/// One steady headless frame of the game scene with one window open over a level (or none: the
/// HUD alone), once its pop-in has ended. Goal: 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    private PlayWorldBench _world = null!;

    [Params("hud", "shop", "free_hints", "replay", "msg", "level_complete", "main_menu", "unlock_stage", "bonus_hints", "bonus_hints_bonus", "one_more_bonus", "update", "rate_us")]
    public string Window { get; set; } = "hud";

    [GlobalSetup]
    public void Setup()
    {
        _world = new PlayWorldBench();
        var ui = BenchServices.Flow(_world.Host);
        switch (Window)
        {
            case "shop":
                ui.ShowShop(true);
                break;
            case "free_hints":
                ui.Screen.FreeHintsWindow!.Show();
                break;
            case "replay":
                ui.OfferReplay(0);
                break;
            case "msg":
                ui.Screen.ShowMessage("You got 1 hint!");
                break;
            case "level_complete":
                ui.Screen.LevelCompleteWindow!.Show(1);
                break;
            case "main_menu":
                ui.OnMenuPressed();
                break;
            case "bonus_hints":
                ui.Screen.StageCompleteWindow!.Show();
                break;
            case "bonus_hints_bonus":
                ui.Screen.BonusLevelCompleteWindow!.Show();
                break;
            case "one_more_bonus":
                ui.ShowOneMoreBonus();
                break;
            case "update":
                ui.OnMenuPressed();
                ui.Screen.UpdateWindow!.Show("1.1.0");
                break;
            case "rate_us":
                ui.Prompts.ShowRateUs(true);
                ui.Screen.RateWindow!.OnStarPressed(4);
                break;
            case "unlock_stage":
                // The window keeps shut in the first seconds after start-up.
                for (int i = 0; i < 360; i++)
                {
                    _world.Host.RunFrame();
                }

                ui.OnMenuPressed();
                ui.Screen.UnlockStageWindow!.Show("Meadow");
                break;
        }

        // Past the pop-in, the watch button's pulses and the HUD buttons' first jumps.
        for (int i = 0; i < 600; i++)
        {
            _world.Host.RunFrame();
        }

        if (Window != "hud" && !ui.OpenWindowNames().Contains(Window))
        {
            throw new InvalidOperationException($"the {Window} window is not open");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Host.RunFrame();
}
