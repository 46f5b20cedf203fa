using System.Globalization;
using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;

namespace Quorvex.Scenes;

/// <summary>
/// The board and tray test bench: one level of a chosen stage on the board, its pieces in the
/// tray, dragged with the mouse.
/// </summary>
public static class DemoScene
{
    /// <summary>Where the centre of the shape's bounding box goes.</summary>
    public static readonly Vector3 BoardPosition = new(0, 1.25f, 0);

    /// <summary>Top edge of the tray's first row.</summary>
    public const float TrayTop = -1.35f;

    public static void Build(Scene scene, GameOptions options, GameServices services, GameHost? host = null)
    {
        if (options.Stage == null && options.Level == null)
        {
            EffectsDemoScene.Build(scene, options, services.Blocks);
            return;
        }

        int stage = options.Stage ?? 1;
        int level = options.Level ?? 0;

        var cam = new SceneObject(scene, "Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Background = Color.Hex("#1E2238");

        var fieldObj = new SceneObject(scene, "field");
        var field = fieldObj.AddComponent(new Board { Services = services });
        field.StageColours = StageTints.Load(scene.Context.Resources);
        field.CurrentStage = () => stage;

        var panel = new SceneObject(scene, "panel");
        panel.Transform.LocalPosition = new Vector3(0, TrayTop, 0);
        var trayObj = new SceneObject(scene, "panelFigures", panel.Transform);
        var tray = trayObj.AddComponent(new Tray { Services = services });

        var (caption, status) = BuildTexts(scene);
        caption.Value = string.Create(CultureInfo.InvariantCulture, $"Stage {stage} · Level {level}");

        var controller = new SceneObject(scene, "controller").AddComponent<DemoDragController>();
        controller.Board = field;
        controller.Tray = tray;
        controller.Status = status;
        var state = new PuzzleStateWriter(field, tray) { Stage = stage, Level = level };
        if (host != null)
        {
            controller.Host = host;
            controller.State = state;
            host.StateProviders.Add(state);
        }

        var record = services.Levels.GetLevel(stage, level);
        if (record == null)
        {
            scene.Context.Log.Warn($"demo: stage {stage} has no level {level}");
            status.Value = "No such level";
        }
        else
        {
            status.Value = Load(field, tray, record) ? "Drag the pieces onto the board" : "This level's map is damaged";
        }
    }

    /// <summary>Shows a level on the board and its pieces in the tray, the board scaled and centred as in play.</summary>
    public static bool Load(Board field, Tray tray, LevelRecord record)
    {
        bool ok = field.InitFromStr(record.Map, record.Texture) && tray.InitFromStr(record.Map, record.Texture);
        float s = CalcScale(field.CellsX, field.CellsY);
        field.Transform.LocalScale = new Vector3(s);
        field.Transform.LocalPosition = BoardPosition - (s * new Vector3(field.SizeX / 2, field.SizeY / 2, 0));
        return ok;
    }

    /// <summary>Board scale by the larger side of the shape: a 9-cell side at 1, six or fewer at 1.45.</summary>
    public static float CalcScale(int cellsX, int cellsY) =>
        Math.Clamp(4.3f / (Math.Max(cellsX, cellsY) * LevelMap.CellSize), 1f, 1.45f);

    private static (Text Caption, Text Status) BuildTexts(Scene scene)
    {
        var canvasObj = new SceneObject(scene, "canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceWidth = 1080;
        scaler.ReferenceHeight = 1920;
        scaler.MatchWidthOrHeight = 0.5f;

        var title = new SceneObject(scene, "caption", canvasObj.Transform);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 110));
        var t = title.AddComponent<Text>();
        t.Font = FontStyle.Bold;
        t.FontSize = 76;
        t.Color = Color.Hex("#FFD35C");
        t.Shadow = new Color(0, 0, 0, 0.35f);
        t.ShadowOffset = new Vector2(0, -5);

        var sub = new SceneObject(scene, "status", canvasObj.Transform);
        sub.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1000, 70));
        var s = sub.AddComponent<Text>();
        s.FontSize = 42;
        s.Color = new Color(1, 1, 1, 0.8f);
        return (t, s);
    }
}
