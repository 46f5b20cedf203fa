using System.Numerics;
using Quorvex.Core;
using Quorvex.Editor;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Scenes;

/// <summary>
/// "scene_levels" (development only): the levels of the first stage as a grid of numbered sprite
/// buttons; releasing one plays that level in the game.
/// </summary>
public static class LevelsScene
{
    public const float TileSize = 0.32f;

    public static void Build(Scene scene, GameServices services)
    {
        var p = UiKit.Palette;
        var camObj = new SceneObject(scene, "Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = 3.2f;
        camera.Background = p.BackgroundBottom;
        WorldBackdrop.Add(scene, p);

        var screen = new SceneObject(scene, "LevelsUI").AddComponent(new LevelSelectScreen { Services = services });
        int count = Math.Min(EditorLevelButtons.NumLevels, services.Levels.GetNumLevelsInStage(LevelSelectScreen.Stage));

        var tile = Sprite.Whole(RoundedPicture.Create(64, 64, 16f, p.Skin), 64f / TileSize);
        var template = new Template("level_button", (_, parent) =>
        {
            var obj = new SceneObject(scene, "level", parent);
            obj.AddComponent<SpriteRenderer>().Sprite = tile;
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(TileSize, TileSize);
            obj.AddComponent<SpriteButton>().CaptionColor = p.Light;
            return obj;
        });

        int rows = Math.Max(1, (count + EditorLevelButtons.Columns - 1) / EditorLevelButtons.Columns);
        int columns = Math.Min(count, EditorLevelButtons.Columns);
        var fit = camObj.AddComponent<CameraFitWidth>();
        fit.Width = (columns * EditorLevelButtons.Spacing) + 0.5f;
        fit.MinSize = 2.4f;
        var gridObj = new SceneObject(scene, "level_grid");
        gridObj.Transform.LocalPosition = new Vector3(-(columns - 1) * EditorLevelButtons.Spacing / 2f, (rows - 1) * EditorLevelButtons.Spacing / 2f, 0);
        var grid = gridObj.AddComponent<EditorLevelButtons>();
        grid.LevelButtonTemplate = template;
        grid.Screen = screen;
        grid.Count = count;

        // Named by the level index they start; their captions count from 1.
        grid.NameBase = 0;

        var canvas = UiKit.Canvas(scene, "canvas");
        var title = UiKit.Label(canvas.Transform, "Stage 1 · levels", 72f, p.Light, bold: true, name: "title", size: new Vector2(1000, 100));
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), title.Rect.SizeDelta);
        title.Shadow = p.TextShadow;
        var hint = UiKit.Label(canvas.Transform, "Press a number to play it · Escape: back to the game", 38f, p.Light.WithAlpha(0.75f), name: "hint", size: new Vector2(1000, 60));
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 160), hint.Rect.SizeDelta);
    }
}
