using BenchmarkDotNet.Attributes;
using Quorvex.App;
using Quorvex.Levels;
using Quorvex.Services.Persistence;
using Quorvex.Windows;

namespace Quorvex.Benchmarks;

/// <summary>
/// One steady headless frame of the main menu with the daily widget in each of its four states:
/// locked, play (its button pulsing), countdown (its text rewritten every second), countdown with
/// the early-play offer. Goal: 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class DailyWidgetBenchmarks
{
    private PlayWorldBench _world = null!;

    [Params("locked", "play", "countdown", "countdown_offer")]
    public string State { get; set; } = "locked";

    [GlobalSetup]
    public void Setup()
    {
        _world = new PlayWorldBench();
        var ui = BenchServices.Flow(_world.Host);
        var stats = _world.Services.State;
        if (State != "locked")
        {
            stats.SetCurrentLevel(0, _world.Services.Levels.GetNumLevelsInStage(0));
        }

        if (State is "countdown" or "countdown_offer")
        {
            stats.SetTimer(DailyPuzzle.DailyTimer, 40000);
        }

        // Without a ready video the four-second check never offers early play.
        if (State == "countdown")
        {
            stats.SetParam("daily_free_use" + stats.DaysFromStart().ToString(System.Globalization.CultureInfo.InvariantCulture), 99);
        }

        ui.OnMenuPressed();

        // Past the menu's fade, the stage pulses, the first video checks and a few play pulses.
        for (int i = 0; i < 900; i++)
        {
            _world.Host.RunFrame();
        }

        string shown = DailyWidget.StateName(ui.Screen.DailyWidget!.State);
        if (shown != State)
        {
            throw new InvalidOperationException($"the daily widget shows {shown}, not {State}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Host.RunFrame();
}
