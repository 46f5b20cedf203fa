using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Benchmarks;

/// <summary>
/// One headless frame of a form: the kit's text field and drop-down list over a panel, with the
/// focus manager. At rest; with the field being edited (caret blinking, the text measured for the
/// caret and the selection every frame); and with a 40-entry list open (placed over the screen each
/// frame). None should allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class FieldWidgetBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup(Targets = [nameof(RestFrame)])]
    public void SetupRest() => Build();

    [GlobalSetup(Targets = [nameof(EditingFrame)])]
    public void SetupEditing()
    {
        var field = Build().Field;
        field.Text = "cathedral window at dusk";
        field.ActivateInputField();
        field.SetCaret(4);
        field.SetCaret(12, extend: true);
        Warm();
    }

    [GlobalSetup(Targets = [nameof(OpenListFrame)])]
    public void SetupOpenList()
    {
        var list = Build().List;
        if (!list.Open())
        {
            throw new InvalidOperationException("the list did not open");
        }

        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RestFrame() => _host.RunFrame();

    [Benchmark]
    public void EditingFrame() => _host.RunFrame();

    [Benchmark]
    public void OpenListFrame() => _host.RunFrame();

    private (InputField Field, Dropdown List) Build()
    {
        var context = new EngineContext(seed: 1, log: new Log { ToStandardError = false });
        _host = new GameHost(context, new HeadlessBackend(540, 960)) { FixedStep = true };
        InputField field = null!;
        Dropdown list = null!;
        _host.Scenes.Register("bench", scene =>
        {
            var canvas = UiKit.Canvas(scene);
            UiKit.Background(canvas.Transform);
            var panel = UiKit.Panel(canvas.Transform, new Vector2(960, 900));
            field = UiKit.TextInput(panel.Transform, "field", new Vector2(600, 110), "Picture name");
            field.GameObject.GetComponent<RectTransform>()!.Transform.LocalPosition = new Vector3(0, 250, 0);
            list = UiKit.DropdownList(panel.Transform, "list", new Vector2(360, 110), Enumerable.Range(0, 40).Select(i => "Stage " + i));
            list.GameObject.GetComponent<RectTransform>()!.Transform.LocalPosition = new Vector3(0, 100, 0);
            UiKit.Focus(scene);
        });
        _host.Scenes.LoadNow("bench");
        Warm();
        return (field, list);
    }

    private void Warm()
    {
        for (int i = 0; i < 90; i++)
        {
            _host.RunFrame();
        }
    }
}
