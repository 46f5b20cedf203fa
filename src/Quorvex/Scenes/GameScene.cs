using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Scenes.Builders;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Scenes;

/// <summary>
/// Builds "scene_game": the camera, the board with its hint overlay, the tray and its backdrop,
/// the play area, the HUD and the windows, wired the way the controller expects. Placement and
/// colours come from Data/scene_game.json, stage names and tints from Data/stages.json.
/// </summary>
public static class GameScene
{
    /// <summary>Canvas orders: the HUD, then the windows over it (the ad overlay and the focus ring draw above both).</summary>
    public const int HudOrder = 0;
    public const int WindowOrder = 10;

    /// <summary>The toast shows over the windows too (a key pressed with the settings open).</summary>
    public const int ToastOrder = 20;

    public static void Build(Scene scene, GameOptions options, GameHost? host)
    {
        _ = options;
        var context = scene.Context;
        GameSettings.ApplyStored();
        var data = SceneData.Load(context.Resources);
        var catalog = StageCatalog.Load(context.Resources);

        var camObj = new SceneObject(scene, "Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = data.OrthographicSize;
        camera.Background = data.Background;
        var fit = camObj.AddComponent<CameraFit>();

        // The play area: the highest a board reaches (the largest fits 4.3 units across), down to
        // the tray's lowest row.
        fit.ContentTop = data.BoardPosition.Y + 2.2f;
        fit.ContentBottom = data.TrayBottom - 0.1f;

        var uiObj = new SceneObject(scene, "UIProc");
        var ui = uiObj.AddComponent<GameController>();
        ui.StageNames = catalog.Names();

        var gameObj = new SceneObject(scene, "Game");
        var game = gameObj.AddComponent<BonusTray>();
        var virtObj = new SceneObject(scene, "virtPanel", gameObj.Transform);
        virtObj.SetActive(false);
        game.HiddenTray = virtObj.AddComponent<Tray>();

        // The play controller's collider covers the whole view, in front of every piece, so it
        // receives each press and release over the play area.
        var playObj = new SceneObject(scene, "GameField");
        playObj.Transform.LocalPosition = new Vector3(0, 0, -9f);
        playObj.AddComponent<BoxCollider2D>().Size = new Vector2(400, 400);
        var play = playObj.AddComponent<PlayController>();
        play.Controller = ui;
        play.BoardPosition = data.BoardPosition;
        ui.PlayController = play;

        var fieldObj = new SceneObject(scene, "Field");
        var field = fieldObj.AddComponent<Board>();
        field.StageColours = catalog.Tints;
        field.CurrentStage = static () => Services.StoredState.Instance.CurrentStage;
        var hintObj = new SceneObject(scene, "HintField", fieldObj.Transform);
        field.HintOverlay = hintObj.AddComponent<HintOverlay>();
        play.Board = field;

        var panel = new SceneObject(scene, "panel");
        panel.Transform.LocalPosition = new Vector3(0, data.TrayTop, 0);
        var backdropSize = data.TrayBackdropSize;
        var backdrop = new SceneObject(scene, "panelImage");
        backdrop.Transform.LocalPosition = new Vector3(0, data.TrayTop + 0.2f - (backdropSize.Y / 2f), 1f);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.Sprite = Sprite.Whole(RoundedPicture.Create((int)(backdropSize.X * 100), (int)(backdropSize.Y * 100), 36f, data.TrayBackdrop));
        backdropRenderer.SortingOrder = -5;
        play.PanelImage = backdrop;
        var trayObj = new SceneObject(scene, "PanelFigures", panel.Transform);
        var tray = trayObj.AddComponent<Tray>();
        tray.PieceScale = data.PieceScale;
        play.Tray = tray;
        play.TrayHeight = data.TrayTop - data.TrayBottom;

        var confetti = new SceneObject(scene, "confeti");
        confetti.SetActive(false);
        var rain = confetti.AddComponent<Confetti>();
        rain.Count = data.ConfettiCount;
        rain.Colours = data.ConfettiColours;
        play.Confetti = confetti;
        var keys = playObj.AddComponent<KeyboardPlay>();

        var focus = UiKit.Focus(scene);
        focus.RequireScope = true;
        var skins = new StageSkins(catalog, scene.Context.Log);
        keys.Ring = BuildHud(scene, ui, data, skins, catalog.Stages.Count);
        ui.Hud!.GameObject.GetComponent<FirstStartGuide>()!.Play = play;
        BuildWindows(scene, ui, skins, host?.Backend);

        if (host != null)
        {
            host.StateProviders.RemoveAll(p => p is GameStateWriter);
            host.StateProviders.Add(new GameStateWriter(ui, new PuzzleStateWriter(field, tray), host.Backend));
        }
    }

    /// <summary>The HUD; returns the focus ring of the keyboard's chosen tray piece.</summary>
    private static Image BuildHud(Scene scene, GameController ui, SceneData data, StageSkins skins, int stages)
    {
        var canvas = UiKit.Canvas(scene, "canvas_hud", HudOrder);
        canvas.GameObject.AddComponent<CanvasScalerMatch>();

        // Dragged and returning pieces pass over the HUD's buttons, under the windows.
        canvas.WorldOverlayAbove = true;
        var root = new SceneObject(scene, "GameUI", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        var hud = root.AddComponent<Hud>();
        ui.Hud = hud;
        var p = UiKit.Palette;

        // The keyboard's chosen tray piece wears the focus ring, like a focused button.
        var ringObj = new SceneObject(scene, "piece_focus_ring", canvas.Transform);
        ringObj.AddComponent<RectTransform>();
        var ring = ringObj.AddComponent<Image>();
        ring.Sprite = UiSprites.Ring;
        ring.Type = ImageType.Sliced;
        ring.BorderScale = UiSprites.ScaleFor(40f);
        ring.Color = p.Focus;
        ring.RaycastTarget = false;
        ringObj.SetActive(false);

        var top = UiKit.Container(root.Transform, "caption_box", new Vector2(880, 140));
        top.Place(new Vector2(0.5f, 1f), new Vector2(0, -162), new Vector2(880, 140), new Vector2(0.5f, 1f));
        var caption = UiKit.Label(top.Transform, string.Empty, 56f, p.Light, bold: true, name: "level_caption", size: new Vector2(880, 80));
        caption.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880, 80), new Vector2(0.5f, 1f));
        caption.Shadow = p.TextShadow;
        caption.ShadowOffset = new Vector2(0, -4);
        hud.LevelCaption = caption;
        var bar = UiKit.ProgressBar(top.Transform, new Vector2(560, 30), 0f, p.Accent, "progress_bar", p with { BarTrack = new Color(1, 1, 1, 0.16f) });
        bar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(560, 30));
        hud.ProgressTop = bar;
        hud.ProgressBar = bar.Transform.Parent!.GameObject;
        hud.ProgressBG = hud.ProgressBar.GetComponent<Image>();

        // The HUD's stage-coloured parts: the stage bar, the emblem at its start and the hint
        // button wear the current stage's colours, and the emblem its sign.
        var skin = new List<Color>(stages);
        var skinDark = new List<Color>(stages);
        for (int i = 0; i < stages; i++)
        {
            skin.Add(skins.Of(i).Skin);
            skinDark.Add(skins.Of(i).SkinDark);
        }

        StageColoured(bar, skin);
        BuildStageEmblem(hud.ProgressBar.Transform, skin, skinDark, stages, p);

        var row = UiKit.Container(root.Transform, "buttons", new Vector2(1000, 150));
        // The row lies in the gap between the largest board and the tray's backdrop, and never
        // grows taller than that gap, whatever the window's shape.
        var follow = row.GameObject.AddComponent<FollowWorldPoint>();
        follow.WorldPoint = new Vector2(0, data.ButtonRow);
        follow.MaxWorldHeight = 0.7f;
        follow.ContentHeight = 124f;
        var menu = HudButton(row.Transform, "btn_menu", Icons.Menu, ButtonStyle.Neutral, -410);
        var restart = HudButton(row.Transform, "btn_restart", Icons.Restart, ButtonStyle.Neutral, -260);
        var free = HudButton(row.Transform, "btn_hint_free", Icons.Video, ButtonStyle.Reward, 260);
        var hint = HudButton(row.Transform, "btn_hint", Icons.Hint, ButtonStyle.Skin, 410);
        var counter = UiKit.Badge(hint.Transform, "2", icon: false, p.Coral, 66f, "hint_count");
        counter.Place(new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(66, 66));
        StageColoured((Image)hint.TargetGraphic!, skin);
        StageColoured(hint.Transform.Find("base")!.GameObject.GetComponent<Image>()!, skinDark);
        ui.HintButton = hint;
        ui.FreeHintButton = free;
        ui.RestartButton = restart;
        ui.MenuButton = menu;
        ui.HintsCountText = counter.GameObject.GetComponentInChildren<Text>();
        hint.GameObject.AddComponent<HintButton>().CountText = ui.HintsCountText;
        EditorEntryBuilder.Build(row.Transform, ui);

        // The two hint buttons jump now and then: each rests at its holder's origin.
        EffectRunner.Of(hint.GameObject);
        EffectRunner.Of(free.GameObject);
        menu.OnClick.AddListener(ui.OnMenuPressed);
        restart.OnClick.AddListener(ui.OnRestartPressed);
        free.OnClick.AddListener(ui.OnFreeHintPressed);
        hint.OnClick.AddListener(ui.OnHintPressed);
        var keys = root.AddComponent<HudKeys>();
        keys.Hint = hint;
        keys.FreeHint = free;
        keys.Restart = restart;
        keys.Menu = menu;

        // The ten-hints sticker: a pill beside the free-hint button (it jumps with it), its
        // countdown the first text inside, as the HUD's timer expects, "x10" under it.
        var sticker = UiKit.Container(free.Transform, "sticker_x10", new Vector2(150, 104));
        sticker.Place(new Vector2(0f, 0.5f), new Vector2(-92, 0), new Vector2(150, 104));
        var pill = sticker.GameObject.AddComponent<Image>();
        pill.Sprite = UiSprites.Rounded;
        pill.Type = ImageType.Sliced;
        pill.BorderScale = UiSprites.ScaleFor(30f);
        pill.Color = p.Coral;
        pill.RaycastTarget = false;
        var countdown = UiKit.Label(sticker.Transform, "60:00", 30f, p.Light, bold: true, name: "sticker_timer", size: new Vector2(140, 40));
        countdown.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(140, 40), new Vector2(0.5f, 0f));
        countdown.Shadow = p.TextShadow;
        var ten = UiKit.Label(sticker.Transform, "x10", 42f, p.Light, bold: true, name: "sticker_text", size: new Vector2(140, 50));
        ten.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(140, 50), new Vector2(0.5f, 1f));
        ten.Shadow = p.TextShadow;
        hud.StickerX10 = sticker.GameObject;
        sticker.GameObject.SetActive(false);

        // A new player's guide: the hand over the first drag, then a tip for each hint button.
        var guide = root.AddComponent<FirstStartGuide>();
        guide.FreeHint = free;
        guide.HintTip = TipBubble.Create(row.Transform, "tip_hint", "TIP_HINT", "A hint shows where a piece goes", 410, 720, 1000);
        guide.VideoTip = TipBubble.Create(row.Transform, "tip_video", "TIP_VIDEO", "Watch a short video for a free hint", 260, 760, 1000);
        var hand = UiKit.Icon(root.Transform, Icons.HandPointer, 150f, p.Light, "guide_hand");
        hand.Shadow = p.TextShadow with { A = 0.6f };
        hand.ShadowOffset = new Vector2(4, -6);
        hand.GameObject.SetActive(false);
        guide.Hand = hand;

        // What the video pays, under the camera: a hint, not the bonus piece of the level-complete window.
        var pays = UiKit.RewardBadge(free.Transform, "+1", Icons.Hint, p.SkinDark, "hint_free_badge", 64f);
        pays.Place(new Vector2(0.5f, 0f), new Vector2(0, -20), pays.SizeDelta);
        VideoButtonState.Attach(free, ButtonStyle.Reward, pays.GameObject).PressedUnavailable = ui.OnFreeHintUnavailablePressed;

        if (scene.Context.App.IsDevelopment)
        {
            var debug = UiKit.Label(root.Transform, string.Empty, 26f, new Color(1, 1, 1, 0.55f), name: "debug_text", size: new Vector2(1000, 600), align: TextAnchor.LowerLeft);
            debug.Rect.Place(new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(1000, 600), new Vector2(0f, 0f));
            debug.Wrap = true;
            debug.MinFitScale = 1f;
            ui.DebugText = debug;

            // Kept but hidden until F3 asks for it: it would cover the tray.
            debug.GameObject.SetActive(false);
        }

        root.SetActive(false);
        return ring;
    }

    /// <summary>The signs of the stages on the HUD's emblem, by stage; the last for stages beyond them.</summary>
    private static readonly string[] StageSigns =
    [
        "\uf0e7", "\uf06c", "\uf13d", "\uf094", "\uf1bb", "\uf185", "\uf043", "\uf018", "\uf2dc", "\uf1b0",
        "\uf1cd", "\uf024", "\uf219", "\uf06d", "\uf0e9", "\uf0d0", "\uf0c2", "\uf21a", "\uf091", "\uf005", "\uf06b",
    ];

    private static void StageColoured(Image image, List<Color> colours)
    {
        var switcher = image.GameObject.AddComponent<SwitchSkinColor>();
        switcher.TintedImage = image;
        switcher.Colors = colours;
    }

    /// <summary>A round badge at the stage bar's start: a disc in the stage's colour with one sign
    /// per stage as its skins, of which the current stage's shows.</summary>
    private static void BuildStageEmblem(Transform bar, List<Color> skin, List<Color> skinDark, int stages, Palette p)
    {
        var emblem = UiKit.Container(bar, "stage_emblem", new Vector2(74, 74));
        emblem.Place(new Vector2(0f, 0.5f), new Vector2(-14, 0), emblem.SizeDelta);
        var rim = WindowParts.Rounded(emblem.Transform, "rim", p.Light, 0f, UiSprites.Disc);
        rim.Type = ImageType.Simple;
        rim.RectOf().Stretch();
        StageColoured(rim, skinDark);
        var fill = WindowParts.Rounded(emblem.Transform, "fill", p.Skin, 0f, UiSprites.Disc);
        fill.Type = ImageType.Simple;
        fill.RectOf().Stretch(6, 6, 6, 6);
        StageColoured(fill, skin);
        var signs = UiKit.Container(emblem.Transform, "stage_signs", new Vector2(74, 74));
        signs.Stretch();
        for (int i = 0; i < stages; i++)
        {
            var sign = UiKit.Icon(signs.Transform, StageSigns[Math.Min(i, StageSigns.Length - 1)], 34f, p.Light, "sign_" + i);
            sign.Rect.Stretch();
            sign.Shadow = p.TextShadow;
            sign.ShadowOffset = new Vector2(0, -2);
        }

        signs.GameObject.AddComponent<SwitchSkin>();
    }

    /// <summary>A round HUD button at <paramref name="x"/> in the row, inside a holder of its own size.</summary>
    private static Button HudButton(Transform row, string name, string icon, ButtonStyle style, float x)
    {
        var holder = UiKit.Container(row, name + "_holder", new Vector2(124, 124));
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), holder.SizeDelta);
        var button = UiKit.IconButton(holder.Transform, name, icon, style, 124f);
        button.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, button.Rect.SizeDelta);
        return button;
    }

    /// <summary>The windows over the board, each built by its own builder, later ones on top.</summary>
    private static void BuildWindows(Scene scene, GameController ui, StageSkins skins, IBackend? backend)
    {
        var canvas = UiKit.Canvas(scene, "canvas_windows", WindowOrder);
        canvas.GameObject.AddComponent<CanvasScalerMatch>().KeepBelowBanner = true;
        var parent = canvas.Transform;
        MainMenuBuilder.Build(parent, ui, skins);
        LevelCompleteBuilder.Build(parent, ui, skins);
        BonusHintsBuilder.Build(parent, ui, skins);
        OneMoreBonusBuilder.Build(parent, ui, skins);
        UpdateBuilder.Build(parent, ui);
        RateUsBuilder.Build(parent, ui);
        FlowWindowsBuilder.Build(parent, ui);
        UnlockStageBuilder.Build(parent, ui, skins);
        var settings = SettingsBuilder.Build(parent, ui, backend);
        settings.ProgressReset = () => scene.Context.Scenes.LoadScene(GameScenes.Game);
        GalleryBuilder.Build(parent, ui);
        QuitBuilder.Build(parent, ui);
        MessageWindowBuilder.Build(parent, ui);
        ui.Toast = Toast.Create(scene, ToastOrder);
    }
}
