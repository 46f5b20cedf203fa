using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Benchmarks;

/// <summary>
/// One headless frame of a menu-like screen: a panel with a scroll view of 20 stage entries built
/// by the kit (labels, progress bar, badge each), kit buttons around it, and the focus manager.
/// Idle, while being dragged up and down, and with the focus ring showing; each should allocate
/// nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class ScrollViewBenchmarks
{
    private GameHost _host = null!;
    private ScrollView _list = null!;
    private int _step;

    [Params(20)]
    public int Items { get; set; }

    [GlobalSetup(Targets = [nameof(IdleFrame)])]
    public void SetupIdle() => Build();

    [GlobalSetup(Targets = [nameof(DragFrame)])]
    public void SetupDrag()
    {
        Build();

        // Hold a press on the list and get the drag going; each frame then moves it further.
        _host.InjectPointer(new Vector2(270, 600), true);
        _host.RunFrame();
        for (int i = 0; i < 10; i++)
        {
            DragFrame();
        }

        if (!_list.IsDragging)
        {
            throw new InvalidOperationException("the press missed the list: nothing is being dragged");
        }
    }

    [GlobalSetup(Targets = [nameof(FocusRingFrame)])]
    public void SetupFocus()
    {
        Build();
        _host.InjectKeys(KeyCode.Tab);
        _host.RunFrame();
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.RunFrame();

    /// <summary>The pointer sweeps 300 px up and back down in 30 frames, never let go.</summary>
    [Benchmark]
    public void DragFrame()
    {
        int phase = _step++ % 30;
        float y = 600 - (phase < 15 ? phase * 20 : (30 - phase) * 20);
        _host.InjectPointer(new Vector2(270, y), null);
        _host.RunFrame();
    }

    [Benchmark]
    public void FocusRingFrame() => _host.RunFrame();

    private void Build()
    {
        var context = new EngineContext(seed: 1, log: new Log { ToStandardError = false });
        _host = new GameHost(context, new HeadlessBackend(540, 960)) { FixedStep = true };
        _host.Scenes.Register("bench", scene =>
        {
            var p = UiKit.Palette;
            var canvas = UiKit.Canvas(scene);
            UiKit.Background(canvas.Transform);
            var panel = UiKit.Panel(canvas.Transform, new Vector2(960, 1100));
            _list = UiKit.ScrollList(panel.Transform, new Vector2(900, 1040));
            for (int i = 0; i < Items; i++)
            {
                var item = UiKit.Button(_list.Content!.Transform, "stage_" + i, string.Empty, null, ButtonStyle.Neutral, new Vector2(860, 190));
                item.GameObject.AddComponent<CanvasGroup>();
                var face = item.TargetGraphic!.Transform;
                UiKit.Label(face, "Stage " + (i + 1), 56f, p.Ink, bold: true, name: "name", size: new Vector2(480, 70)).Rect.Transform.LocalPosition = new Vector3(-120, 24, 0);
                UiKit.Label(face, "12/40", 44f, p.InkSoft, bold: true, name: "count", size: new Vector2(200, 60)).Rect.Transform.LocalPosition = new Vector3(220, 24, 0);
                UiKit.ProgressBar(face, new Vector2(600, 34), i / (float)Items).Transform.Parent!.LocalPosition = new Vector3(-70, -38, 0);
                UiKit.Badge(face, i < 4 ? Icons.Play : Icons.Lock, icon: true, p.Skin, 110f).Transform.LocalPosition = new Vector3(340, 0, 0);
            }

            UiKit.Button(canvas.Transform, "btn_play", "Play", Icons.Play).Rect.Transform.LocalPosition = new Vector3(0, -750, 0);
            UiKit.Focus(scene);
        });
        _host.Scenes.LoadNow("bench");
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame();
        }
    }
}
