using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.App;
using Quorvex.Editor;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;
using Quorvex.Scenes;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>
/// The level editor, one headless frame at a time: at rest with the pointer over the board (the
/// hover outline follows it), and in a stroke that paints a cell every other frame. Neither should
/// allocate once warm. And the rules' check a save runs, on the hardest packaged twelve-piece level.
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    private GameHost _host = null!;
    private PreferenceStore _prefs = null!;
    private EventLog _events = null!;
    private EditorBoard _field = null!;
    private readonly Vector2[] _row = new Vector2[9];
    private string _hardest = string.Empty;
    private string _hugeFolder = string.Empty;
    private int _step;

    [GlobalSetup(Targets = [nameof(HoverFrame), nameof(StrokeFrame)])]
    public void SetupEditor()
    {
        var log = new Log { ToStandardError = false };
        _prefs = PreferenceStore.OpenInMemory(log);
        _events = new EventLog(EventStore.OpenInMemory(log), TimeProvider.System);
        var context = new EngineContext(TimeProvider.System, 3, app: new AppInfo { IsDevelopment = true }, log: log) { DataFolder = Directory.CreateTempSubdirectory("quorvex-bench").FullName };
        _host = new GameHost(context, new HeadlessBackend()) { FixedStep = true };
        var services = BenchServices.Create(context, _prefs, _events);
        _host.Scenes.Register(GameScenes.Editor, scene =>
        {
            services.AttachToScene(scene);
            EditorScene.Build(scene, services, null);
        });
        _host.Scenes.LoadNow(GameScenes.Editor);
        _field = _host.Scenes.Active.Find(EditorScreen.BoardObjectName)!.GetComponent<EditorBoard>()!;
        _host.RunFrame();
        for (int x = 0; x < 9; x++)
        {
            _row[x] = CellOnScreen(x, 4);
        }

        _host.InjectPointer(_row[4], null);
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame();
        }
    }

    [GlobalSetup(Targets = [nameof(CheckHardLevel)])]
    public void SetupCheck()
    {
        var store = new LevelStore(Path.GetTempPath(), Engine.Resources.ResourceStore.Packaged(new Log { ToStandardError = false }));
        long most = -1;
        for (int s = 0; s < store.GetNumStages(); s++)
        {
            for (int l = 0; l < store.GetNumRecordsInStage(s); l++)
            {
                var check = LevelRules.Check(store.GetLevel(s, l)!.Map);
                if (check.Solve is { Pieces: 12 } solve && solve.Nodes > most)
                {
                    most = solve.Nodes;
                    _hardest = store.GetLevel(s, l)!.Map;
                }
            }
        }
    }

    [GlobalCleanup(Targets = [nameof(HoverFrame), nameof(StrokeFrame)])]
    public void Cleanup()
    {
        _host.Dispose();
        _events.Dispose();
        _prefs.Dispose();
    }

    [Benchmark]
    public void HoverFrame() => _host.RunFrame();

    /// <summary>The pointer held down, sweeping along a row of the board and back, a cell every other frame.</summary>
    [Benchmark]
    public void StrokeFrame()
    {
        if (_step == 0)
        {
            _host.InjectPointer(_row[0], true);
        }
        else
        {
            int phase = _step % 32;
            int x = phase < 16 ? phase / 2 : (31 - phase) / 2;
            _field.SetEditorMode(_step / 32 % 2 == 0 ? CellKind.Red : CellKind.Blue);
            _host.InjectPointer(_row[x], null);
        }

        _step++;
        _host.RunFrame();
    }

    /// <summary>A data folder whose stage 0 holds two million empty records (16 MB) and stage 1
    /// eighty thousand real levels: opening the editor on either must take under a second.</summary>
    [GlobalSetup(Targets = [nameof(OpenEditorOnHugeStages)])]
    public void SetupHugeStages()
    {
        _hugeFolder = Directory.CreateTempSubdirectory("quorvex-bench-huge").FullName;
        string stages = Path.Combine(_hugeFolder, LevelStore.DataSubfolder);
        Directory.CreateDirectory(stages);
        using (var file = new StreamWriter(Path.Combine(stages, LevelStore.FileName(0))))
        {
            file.Write("<?xml version=\"1.0\"?><xml><levels>");
            for (int i = 0; i < 2_000_000; i++)
            {
                file.Write("<level/>");
            }

            file.Write("</levels></xml>");
        }

        var packaged = new LevelStore(Path.GetTempPath(), Engine.Resources.ResourceStore.Packaged(new Log { ToStandardError = false }));
        var many = new StageLevels();
        for (int i = 0; many.Levels.Count < 80_000; i++)
        {
            many.Levels.Add(packaged.GetLevel(4, i % packaged.GetNumRecordsInStage(4))!);
        }

        File.WriteAllText(Path.Combine(stages, LevelStore.FileName(1)), StageFile.Write(many));
    }

    /// <summary>Opens the editor (its stage files read, stage 0 shown) and then stage 1, on the huge stages.</summary>
    [Benchmark]
    public int OpenEditorOnHugeStages()
    {
        var log = new Log { ToStandardError = false };
        using var prefs = PreferenceStore.OpenInMemory(log);
        using var events = new EventLog(EventStore.OpenInMemory(log), TimeProvider.System);
        var context = new EngineContext(TimeProvider.System, 3, app: new AppInfo { IsDevelopment = true }, log: log) { DataFolder = _hugeFolder };
        using var host = new GameHost(context, new HeadlessBackend()) { FixedStep = true };
        var services = BenchServices.Create(context, prefs, events);
        host.Scenes.Register(GameScenes.Editor, scene =>
        {
            services.AttachToScene(scene);
            EditorScene.Build(scene, services, null);
        });
        host.Scenes.LoadNow(GameScenes.Editor);
        host.RunFrame();
        var ui = host.Scenes.Active.Find("EditorUI")!.GetComponent<EditorScreen>()!;
        ui.StageDropdown!.Value = 1;
        host.RunFrame();
        return ui.LevelButtons.Count;
    }

    [Benchmark]
    public bool CheckHardLevel() => LevelRules.Check(_hardest, nodeLimit: LevelRules.EditorNodeLimit).Passed;

    private Vector2 CellOnScreen(int x, int y)
    {
        var cell = _host.Scenes.Active.Find($"cell_{x}_{y}")!;
        return cell.Scene.MainCamera!.WorldToScreen(cell.Transform.Position);
    }
}
