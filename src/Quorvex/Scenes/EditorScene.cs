using System.Numerics;
using Quorvex.Core;
using Quorvex.Editor;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Scenes;

/// <summary>
/// Builds "scene_EDITOR": the board, the paint buttons, the picture, save and play in the world
/// (sprite buttons on colliders), and around them on the canvas the stage lists, the picture name,
/// the level buttons, the move button and the lines that report. The canvas follows the window's
/// height as the camera does, so canvas and world keep their places at any window size; no canvas
/// panel lies over the world's parts, since canvases draw over the world.
/// </summary>
public static class EditorScene
{
    /// <summary>Half the visible height, in scene units.</summary>
    public const float CameraSize = 5.8f;

    /// <summary>Canvas units (of the 1920-high reference canvas) per scene unit.</summary>
    public const float UnitsPerWorld = UiKit.ReferenceHeight / (2 * CameraSize);

    public const float PaintButtonSize = 0.56f;
    public const float PaintSpacing = 0.64f;

    public static void Build(Scene scene, GameServices services, GameHost? host)
    {
        var p = UiKit.Palette;
        var camObj = new SceneObject(scene, "Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Background = p.BackgroundBottom;
        WorldBackdrop.Add(scene, p);

        var uiObj = new SceneObject(scene, "EditorUI");
        var ui = uiObj.AddComponent(new EditorScreen { Services = services, StageNames = Levels.StageCatalog.Load(scene.Context.Resources).Names() });
        var canvas = UiKit.Canvas(scene, "canvas_editor");
        var root = canvas.Transform;
        var fit = camObj.AddComponent<CanvasWorldFit>();
        fit.Canvas = canvas;
        fit.ReferenceSize = CameraSize;

        var field = BuildBoard(scene, ui, p, services);
        BuildPalette(scene, root, ui, p, services.Blocks);
        BuildHeader(root, ui, field, p);
        BuildPictureRow(scene, root, ui, p);
        BuildLevels(root, ui, p);
        BuildActions(scene, root, ui, p);

        var board = field.GameObject.Transform.Find("board_frame")!.GameObject.GetComponent<SpriteRenderer>()!;
        var boardKeys = WorldFocusProxy.Create(root, "board_keys", board, field.BeginKeyboard);
        field.KeyboardEnded += () => scene.Focus?.Focus(boardKeys.Button);
        foreach (var b in scene.Roots.SelectMany(AllSpriteButtons).ToList())
        {
            WorldFocusProxy.For(root, b);
        }

        UiKit.Focus(scene);
        if (host != null)
        {
            host.StateProviders.RemoveAll(s => s is EditorStateWriter);
            host.StateProviders.Add(new EditorStateWriter(ui));
        }
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A height given from the reference canvas's top, as a place from its centre: every
    /// widget is placed from the centre, where the world's origin is, so that canvas and world keep
    /// together when a narrow window shows more than the reference height.</summary>
    private static float FromTop(float y) => (UiKit.ReferenceHeight / 2f) - y;

    /// <summary>A scene point's place on the reference canvas, from the canvas's centre.</summary>
    public static Vector2 CanvasOf(Vector2 world) => world * UnitsPerWorld;

    /// <summary>A height on the reference canvas, counted from its top, as a scene height.</summary>
    public static float WorldY(float fromTop) => ((UiKit.ReferenceHeight / 2f) - fromTop) / UnitsPerWorld;

    private static IEnumerable<SpriteButton> AllSpriteButtons(SceneObject root)
    {
        var list = new List<SpriteButton>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static EditorBoard BuildBoard(Scene scene, EditorScreen ui, Palette p, GameServices services)
    {
        float side = EditorBoard.MapSize * LevelMap.CellSize;
        float centreY = WorldY(527f);
        var boardObj = new SceneObject(scene, EditorScreen.BoardObjectName);
        boardObj.Transform.LocalPosition = new Vector3(-side / 2f, centreY - (side / 2f), 0);
        boardObj.AddComponent<BoxCollider2D>().Size = new Vector2(side, side);
        boardObj.GetComponent<BoxCollider2D>()!.Offset = new Vector2(side / 2f, side / 2f);
        var field = boardObj.AddComponent(new EditorBoard { Services = services });
        ui.Board = field;

        var frame = new SceneObject(scene, "board_frame", boardObj.Transform);
        frame.Transform.LocalPosition = new Vector3(side / 2f, side / 2f, 1f);
        var frameRenderer = frame.AddComponent<SpriteRenderer>();
        frameRenderer.Sprite = SpriteTiles.Panel(new Vector2(side + 0.3f, side + 0.3f), Color.Hex("#1B1C45"), 0.16f);
        frameRenderer.SortingOrder = -10;

        var picture = new SceneObject(scene, "level_picture", boardObj.Transform);
        picture.Transform.LocalPosition = new Vector3(side / 2f, side / 2f, 0.5f);
        var pictureRenderer = picture.AddComponent<SpriteRenderer>();
        pictureRenderer.SortingOrder = EditorScreen.PictureBehind;
        pictureRenderer.Enabled = false;
        field.SpriteTexture = pictureRenderer;
        ui.Texture = pictureRenderer;

        var cursor = new SceneObject(scene, "cell_cursor", boardObj.Transform);
        var cursorRenderer = cursor.AddComponent<SpriteRenderer>();
        cursorRenderer.Sprite = SpriteTiles.Outline(LevelMap.CellSize, p.Accent, 0.045f);
        cursorRenderer.SortingOrder = 5;
        cursorRenderer.Enabled = false;
        field.Cursor = cursorRenderer;

        field.QuadBG = new Template("cell", (_, parent) =>
        {
            // The block sprite is scaled to the cell by the cell visual, so it sits on a child:
            // the collider keeps the size of a whole cell.
            var cell = new SceneObject(scene, "cell", parent);
            var sprite = new SceneObject(scene, "block", cell.Transform);
            var editorCell = cell.AddComponent<CellSprite>();
            editorCell.Renderer = sprite.AddComponent<SpriteRenderer>();
            cell.AddComponent<BoxCollider2D>().Size = new Vector2(LevelMap.CellSize, LevelMap.CellSize);
            return cell;
        });
        return field;
    }

    private static void BuildPalette(Scene scene, Transform canvas, EditorScreen ui, Palette p, BlockSprites blocks)
    {
        float top = WorldY(1035f), bottom = WorldY(1140f);
        var panel = new SceneObject(scene, "palette_panel");
        panel.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2f, 2f);
        var panelRenderer = panel.AddComponent<SpriteRenderer>();
        panelRenderer.Sprite = SpriteTiles.Panel(new Vector2(5.95f, 1.42f), new Color(1f, 1f, 1f, 0.1f), 0.2f);
        panelRenderer.SortingOrder = -10;

        float left = -2.775f;
        float columns = left + 0.9f + 0.25f + (PaintButtonSize / 2f);
        for (int i = 0; i < PaintButton.All.Length; i++)
        {
            var paint = PaintButton.All[i];
            var at = new Vector2(columns + (i % 7 * PaintSpacing), i < 7 ? top : bottom);
            var button = SpriteButton(scene, paint.Control, at, ui, blocks.Get(paint.Kind)!, PaintButtonSize);
            button.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        }

        var quadAt = new Vector2(left + 0.45f, WorldY(1070f));
        var quad = SpriteButton(scene, EditorScreen.SelectedQuad, quadAt, ui, blocks.Get(CellKind.Wall)!, 0.8f);
        quad.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder = 1;

        var mode = UiKit.Label(canvas, "wall", 30f, p.Light, bold: true, name: "paint_kind", size: new Vector2(170, 44));
        mode.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CanvasOf(quadAt).X, CanvasOf(new Vector2(0, WorldY(1160f))).Y), mode.Rect.SizeDelta);
        ui.ModeText = mode;
    }

    private static SpriteButton SpriteButton(Scene scene, string name, Vector2 at, SpriteButtonScreen ui, Sprite sprite, float size)
    {
        var obj = new SceneObject(scene, name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        float scale = size / sprite.Size.Y;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        obj.AddComponent<BoxCollider2D>().Size = sprite.Size;
        var button = obj.AddComponent<SpriteButton>();
        button.Screen = ui;
        return button;
    }

    private static SpriteButton TileButton(Scene scene, string name, string caption, Vector2 at, Vector2 size, ButtonStyle style, SpriteButtonScreen ui)
    {
        var colours = UiKit.Palette.For(style);
        var sprite = SpriteTiles.Raised(size, colours.Face, colours.Base);
        var button = SpriteButton(scene, name, at, ui, sprite, size.Y);
        button.Text = caption;
        button.CaptionColor = colours.Label;
        button.CaptionSize = 0.36f;
        return button;
    }

    private static void BuildHeader(Transform canvas, EditorScreen ui, EditorBoard field, Palette p)
    {
        var header = UiKit.Panel(canvas, new Vector2(1020, 126), name: "header", radius: 36f);
        header.Place(Centre, new Vector2(0, FromTop(24f)), header.SizeDelta, new Vector2(0.5f, 1f));
        var title = UiKit.Label(header.Transform, "Level editor", 46f, p.Ink, bold: true, name: "editor_title", size: new Vector2(330, 60), align: TextAnchor.MiddleLeft);
        title.Rect.Place(new Vector2(0f, 0.5f), new Vector2(36, 16), title.Rect.SizeDelta, new Vector2(0f, 0.5f));
        var file = UiKit.Label(header.Transform, string.Empty, 28f, p.InkSoft, name: "stage_file", size: new Vector2(330, 40), align: TextAnchor.MiddleLeft);
        file.Rect.Place(new Vector2(0f, 0.5f), new Vector2(36, -30), file.Rect.SizeDelta, new Vector2(0f, 0.5f));
        ui.StageFileText = file;

        var levelCaption = UiKit.Label(header.Transform, "level", 28f, p.InkSoft, name: "level_caption", size: new Vector2(120, 36));
        levelCaption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 30), levelCaption.Rect.SizeDelta);
        var number = UiKit.Label(header.Transform, "1", 56f, p.Skin, bold: true, name: "txtLabel", size: new Vector2(160, 64));
        number.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, -16), number.Rect.SizeDelta);
        field.LabelText = number;

        var stageCaption = UiKit.Label(header.Transform, "stage", 28f, p.InkSoft, name: "stage_caption", size: new Vector2(100, 40), align: TextAnchor.MiddleRight);
        stageCaption.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-262, 0), stageCaption.Rect.SizeDelta, new Vector2(1f, 0.5f));
        var stages = UiKit.DropdownList(header.Transform, "m_stagesList", new Vector2(220, 92));
        stages.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(220, 92), new Vector2(1f, 0.5f));
        ui.StageDropdown = stages;

        var check = UiKit.Label(canvas, string.Empty, 32f, p.Light, bold: true, name: "check_result", size: new Vector2(1010, 84));
        check.Rect.Place(Centre, new Vector2(0, FromTop(893f)), check.Rect.SizeDelta, new Vector2(0.5f, 1f));
        check.Wrap = true;
        check.MinFitScale = 0.7f;
        check.Shadow = p.TextShadow;
        ui.CheckText = check;
    }

    private static void BuildPictureRow(Scene scene, Transform canvas, EditorScreen ui, Palette p)
    {
        float y = CanvasOf(new Vector2(0, WorldY(1250f))).Y;
        var name = UiKit.TextInput(canvas, "m_textureName", new Vector2(560, 96), "picture name (none)");
        name.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-220, y), new Vector2(560, 96));
        name.CharacterLimit = 64;
        ui.TextureName = name;

        var thumbObj = UiKit.Panel(canvas, new Vector2(96, 96), p.PanelInset, "picture_thumb", radius: 18f, shadow: false);
        thumbObj.Place(new Vector2(0.5f, 0.5f), new Vector2(125, y), thumbObj.SizeDelta);
        var thumb = thumbObj.Transform.Find("bg")!.GameObject.GetComponent<Image>()!;
        thumb.Type = ImageType.Simple;
        thumb.PreserveAspect = true;
        ui.Thumbnail = thumb;

        TileButton(scene, EditorScreen.TextureTop, "Peek", new Vector2(2.4f, WorldY(1250f)), new Vector2(1.1f, 0.6f), ButtonStyle.Skin, ui);

        var status = UiKit.Label(canvas, "hold Peek to lay the picture over the board", 28f, p.Light.WithAlpha(0.8f), name: "status", size: new Vector2(1010, 62));
        status.Rect.Place(Centre, new Vector2(0, FromTop(1306f)), status.Rect.SizeDelta, new Vector2(0.5f, 1f));
        status.Wrap = true;
        status.LineSpacing = 1f;
        status.MinFitScale = 0.75f;
        ui.StatusText = status;
    }

    private static void BuildLevels(Transform canvas, EditorScreen ui, Palette p)
    {
        var panel = UiKit.Panel(canvas, new Vector2(1020, 330), name: "levels_panel", radius: 36f);
        panel.Place(Centre, new Vector2(0, FromTop(1372f)), panel.SizeDelta, new Vector2(0.5f, 1f));
        var title = UiKit.Label(panel.Transform, "levels", 30f, p.InkSoft, bold: true, name: "levels_title", size: new Vector2(300, 44), align: TextAnchor.MiddleLeft);
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(34, -8), title.Rect.SizeDelta, new Vector2(0f, 1f));

        var list = UiKit.ScrollList(panel.Transform, new Vector2(980, 270), spacing: 0f, name: "level_list", padding: 6f);
        list.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(980, 270), new Vector2(0.5f, 0f));
        var content = list.Content!.GameObject;
        if (content.GetComponent<StackLayout>() is { } stack)
        {
            stack.Enabled = false;
        }

        var grid = content.AddComponent<GridLayout>();
        grid.Columns = 9;
        grid.CellSize = new Vector2(100, 78);
        grid.Spacing = new Vector2(8, 10);
        grid.Padding = new Vector4(12, 8, 12, 8);
        grid.FitContent = true;
        ui.LevelButtonRow = content;

        // The page of the row: which levels it shows, the arrows that step it, a level's number to go to.
        var page = UiKit.Label(panel.Transform, string.Empty, 26f, p.InkSoft, name: "levels_page", size: new Vector2(300, 44), align: TextAnchor.MiddleLeft);
        page.Rect.Place(new Vector2(0f, 1f), new Vector2(160, -8), page.Rect.SizeDelta, new Vector2(0f, 1f));
        ui.PageText = page;
        var number = UiKit.TextInput(panel.Transform, "level_number", new Vector2(200, 48), "level no.");
        number.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-200, -6), new Vector2(200, 48), new Vector2(1f, 1f));
        number.CharacterLimit = 9;
        ui.LevelNumber = number;
        var prev = UiKit.Button(panel.Transform, "btn_levels_prev", string.Empty, Icons.ChevronLeft, ButtonStyle.Neutral, new Vector2(84, 48));
        prev.Rect.Place(new Vector2(1f, 1f), new Vector2(-106, -6), prev.Rect.SizeDelta, new Vector2(1f, 1f));
        prev.OnClick.AddListener(() => ui.StepPage(-1));
        var next = UiKit.Button(panel.Transform, "btn_levels_next", string.Empty, Icons.ChevronRight, ButtonStyle.Neutral, new Vector2(84, 48));
        next.Rect.Place(new Vector2(1f, 1f), new Vector2(-14, -6), next.Rect.SizeDelta, new Vector2(1f, 1f));
        next.OnClick.AddListener(() => ui.StepPage(1));
        ui.LevelButtonTemplate = new Template("level_button", (_, parent) =>
        {
            var b = UiKit.Button(parent!, "level_button", "0", null, ButtonStyle.Neutral, new Vector2(100, 78));
            return b.GameObject;
        });
    }

    private static void BuildActions(Scene scene, Transform canvas, EditorScreen ui, Palette p)
    {
        float y = WorldY(1805f);
        var size = new Vector2(1.36f, 0.82f);
        TileButton(scene, EditorScreen.SaveControl, "Save", new Vector2(CanvasToWorldX(-385f), y), size, ButtonStyle.Primary, ui);
        TileButton(scene, EditorScreen.PlayControl, "Play", new Vector2(CanvasToWorldX(-140f), y), size, ButtonStyle.Skin, ui);

        float cy = CanvasOf(new Vector2(0, y)).Y;
        var to = UiKit.DropdownList(canvas, "m_stagesListTo", new Vector2(210, 110));
        to.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(118, cy + 4), new Vector2(210, 110));
        ui.TargetStageDropdown = to;
        var caption = UiKit.Label(canvas, "to stage", 26f, p.Light.WithAlpha(0.8f), name: "move_caption", size: new Vector2(210, 34));
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(118, cy + 80), caption.Rect.SizeDelta);
        var move = UiKit.Button(canvas, "btnMove", "Move", Icons.ChevronRight, ButtonStyle.Reward, new Vector2(230, 136));
        move.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(370, cy), move.Rect.SizeDelta);
        move.OnClick.AddListener(ui.OnMoveLevelPressed);
    }

    private static float CanvasToWorldX(float x) => x / UnitsPerWorld;
}
