using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.App;
using Quorvex.Flow;
using Quorvex.Windows;

namespace Quorvex.Benchmarks;

/// <summary>
/// The windows' busy moments in the real game scene, one headless frame at a time: opening the
/// main menu with its 20 stage buttons (the enable refresh of every button and the first frames
/// drawn), the stage list dragged and gliding, and the level-complete window while its bonus
/// pieces sit in the row and the extra-piece button pulses. (The windows' quiet frames are in
/// <see cref="WindowFrameBenchmarks"/>.)
/// </summary>
[MemoryDiagnoser]
public class WindowsBenchmarks
{
    private PlayWorldBench _world = null!;
    private int _step;

    private GameFlow Ui => BenchServices.Flow(_world.Host);

    [GlobalSetup(Targets = [nameof(OpenMenu)])]
    public void SetupOpen()
    {
        _world = new PlayWorldBench();
        Ui.OnMenuPressed();
        Frames(120);
        Ui.Screen.MainMenu!.Hide();
        Frames(2);
    }

    [GlobalSetup(Targets = [nameof(MenuGlideFrame)])]
    public void SetupMenu()
    {
        _world = new PlayWorldBench();
        Ui.OnMenuPressed();
        Frames(180);
    }

    [GlobalSetup(Targets = [nameof(MenuDragFrame)])]
    public void SetupDrag()
    {
        SetupMenu();
        _world.Host.InjectPointer(new Vector2(270, 700), true);
        _world.Host.RunFrame();
        for (int i = 0; i < 10; i++)
        {
            MenuDragFrame();
        }

        if (!Ui.Screen.MainMenu!.List!.IsDragging)
        {
            throw new InvalidOperationException("the press missed the stage list: nothing is being dragged");
        }
    }

    [GlobalSetup(Targets = [nameof(LevelCompleteFrame)])]
    public void SetupLevelComplete()
    {
        _world = new PlayWorldBench();
        var stats = _world.Services.State;
        stats.BonusPart = 3;
        stats.LevelComplete = 3;
        Ui.Screen.LevelCompleteWindow!.Show(4);

        // The HUD's free-hint upkeep keeps running under the window; it is not the window's cost.
        Ui.CancelInvoke(nameof(HintStock.HintUpdate));
        Frames(120);
        if (Ui.Screen.LevelCompleteWindow!.BonusPieces!.CountPieces() != 3)
        {
            throw new InvalidOperationException("the bonus row was not rebuilt");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>The menu switched on (every stage button refreshed) and its first two frames run and
    /// drawn (the first is still transparent as the fade starts); then off again.</summary>
    [Benchmark]
    public void OpenMenu()
    {
        var menu = Ui.Screen.MainMenu!;
        menu.Show();
        _world.Host.RunFrame();
        _world.Host.RunFrame();
        menu.Hide();
    }

    /// <summary>The pointer sweeps 300 px up and back down in 30 frames over the list, never let go.</summary>
    [Benchmark]
    public void MenuDragFrame()
    {
        int phase = _step++ % 30;
        float y = 700 - (phase < 15 ? phase * 20 : (30 - phase) * 20);
        _world.Host.InjectPointer(new Vector2(270, y), null);
        _world.Host.RunFrame();
    }

    /// <summary>Every 40 frames a click on the other end of the list starts a glide there.</summary>
    [Benchmark]
    public void MenuGlideFrame()
    {
        var list = Ui.Screen.MainMenu!.List!;
        if (_step++ % 40 == 0)
        {
            list.SelectItem(list.CurrentItem == 0 ? list.ItemCount - 1 : 0);
        }

        _world.Host.RunFrame();
    }

    [Benchmark]
    public void LevelCompleteFrame() => _world.Host.RunFrame();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _world.Host.RunFrame();
        }
    }
}
