using System.Numerics;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Levels;
using Quorvex.Services;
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
    public const int HudOrder = HudBuilder.HudOrder;
    public const int WindowOrder = 10;

    /// <summary>The toast shows over the windows too (a key pressed with the settings open).</summary>
    public const int ToastOrder = 20;

    /// <summary>
    /// The landscape play area, in world units: the largest board (4.3 units across) on the left,
    /// the tray's rows (up to 4.9 units wide) on the right at the board's height, their backdrop
    /// as tall as the board.
    /// </summary>
    public static readonly Vector3 LandscapeBoard = new(-2.65f, 0f, 0f);

    public static readonly Vector2 LandscapeTrayTop = new(2.75f, 2.0f);

    public static readonly Vector2 LandscapeBackdropSize = new(5.3f, 4.45f);

    public const float LandscapeTrayHeight = 4.0f;

    /// <summary>How far inside the tray's backdrop its lowest piece stays, outline included.</summary>
    public const float TrayInset = 0.12f;

    public static readonly RectF LandscapeArea = new(-4.95f, -2.325f, 10.45f, 4.65f);

    public static void Build(Scene scene, GameServices services, GameHost? host)
    {
        var context = scene.Context;
        services.Settings.ApplyStored();
        var data = SceneData.Load(context.Resources);
        var catalog = StageCatalog.Load(context.Resources);

        var camObj = new SceneObject(scene, "Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = data.OrthographicSize;
        camera.Background = data.Background;
        var fit = camObj.AddComponent<CameraFit>();
        fit.Banner = services.AdNetwork != null;

        // The play area: the highest a board reaches (the largest fits 4.3 units across), down to
        // the tray's lowest row.
        fit.ContentTop = data.BoardPosition.Y + 2.2f;
        fit.ContentBottom = data.TrayBottom - 0.1f;

        var screen = new GameScreen { StageNames = catalog.Names() };
        var uiObj = new SceneObject(scene, "UIProc");
        var flow = uiObj.AddComponent(new GameFlow { Services = services, Screen = screen });

        var gameObj = new SceneObject(scene, "Game");
        var bonus = gameObj.AddComponent(new BonusTray { Services = services });
        var virtObj = new SceneObject(scene, "virtPanel", gameObj.Transform);
        virtObj.SetActive(false);
        bonus.HiddenTray = virtObj.AddComponent(new Tray { Services = services });

        // The play controller's collider covers the whole view, in front of every piece, so it
        // receives each press and release over the play area.
        var playObj = new SceneObject(scene, "GameField");
        playObj.Transform.LocalPosition = new Vector3(0, 0, -9f);
        playObj.AddComponent<BoxCollider2D>().Size = new Vector2(400, 400);
        var play = playObj.AddComponent(new PlayController { Services = services, Windows = screen.Windows });
        play.BoardPosition = data.BoardPosition;
        screen.Play = play;

        var fieldObj = new SceneObject(scene, "Field");
        var field = fieldObj.AddComponent(new Board { Services = services });
        field.StageColours = catalog.Tints;
        field.CurrentStage = () => services.State.CurrentStage;
        var hintObj = new SceneObject(scene, "HintField", fieldObj.Transform);
        field.HintOverlay = hintObj.AddComponent(new HintOverlay { Services = services });
        play.Board = field;

        var panel = new SceneObject(scene, "panel");
        panel.Transform.LocalPosition = new Vector3(0, data.TrayTop, 0);
        var backdropSize = data.TrayBackdropSize;
        var backdrop = new SceneObject(scene, "panelImage");
        backdrop.Transform.LocalPosition = new Vector3(0, data.TrayTop + 0.2f - (backdropSize.Y / 2f), 1f);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        // Each shape's backdrop is drawn when the window first takes that shape.
        var portraitBackdrop = new Lazy<Sprite>(() => Sprite.Whole(RoundedPicture.Create((int)(backdropSize.X * 100), (int)(backdropSize.Y * 100), 36f, data.TrayBackdrop)), false);
        backdropRenderer.SortingOrder = -5;
        play.PanelImage = backdrop;
        var trayObj = new SceneObject(scene, "PanelFigures", panel.Transform);
        var tray = trayObj.AddComponent(new Tray { Services = services });
        tray.PieceScale = data.PieceScale;
        play.Tray = tray;
        // The rows never reach lower than a little inside the backdrop, whatever the scene data says.
        float backdropBottom = backdrop.Transform.LocalPosition.Y - (backdropSize.Y / 2f);
        play.TrayHeight = MathF.Min(data.TrayTop - data.TrayBottom, data.TrayTop - (backdropBottom + TrayInset));

        var confetti = new SceneObject(scene, "confeti");
        confetti.SetActive(false);
        var rain = confetti.AddComponent<Confetti>();
        rain.Count = data.ConfettiCount;
        rain.Colours = data.ConfettiColours;
        play.Confetti = confetti;
        fit.LandscapeArea = LandscapeArea;
        var arrange = playObj.AddComponent<PlayAreaLayout>();
        arrange.Play = play;
        arrange.TrayHolder = panel.Transform;
        arrange.Backdrop = backdropRenderer;
        arrange.Fit = fit;
        arrange.Portrait = new PlayArrangement(data.BoardPosition, new Vector2(0, data.TrayTop), new Vector2(backdrop.Transform.LocalPosition.X, backdrop.Transform.LocalPosition.Y),
            play.TrayHeight, portraitBackdrop, rain.Area);
        arrange.Landscape = new PlayArrangement(LandscapeBoard, LandscapeTrayTop, new Vector2(LandscapeTrayTop.X, 0f), LandscapeTrayHeight,
            new Lazy<Sprite>(() => Sprite.Whole(RoundedPicture.Create((int)(LandscapeBackdropSize.X * 100), (int)(LandscapeBackdropSize.Y * 100), 36f, data.TrayBackdrop)), false),
            new Vector2((LandscapeArea.Width / 2f) + 0.4f, (LandscapeArea.Height / 2f) + 0.6f));
        arrange.Confetti = rain;
        var keys = playObj.AddComponent<KeyboardPlay>();

        var focus = UiKit.Focus(scene);
        focus.RequireScope = true;
        var skins = new StageSkins(catalog, scene.Context.Log);
        var hud = HudBuilder.Build(scene, services, data.ButtonRow, skins, catalog.Stages.Count);
        keys.Ring = hud.PieceRing;
        hud.Guide.Play = play;
        screen.Hud = hud.Hud;
        screen.HintButton = hud.Hint;
        screen.FreeHintButton = hud.FreeHint;
        screen.RestartButton = hud.Restart;
        screen.MenuButton = hud.Menu;
        screen.HintsCountText = hud.HintsCount;
        if (hud.DebugText != null)
        {
            flow.ShowDebugLog(hud.DebugText);
        }
        screen.EditorControls = hud.EditorControls;
        hud.Hud.GameObject.GetComponent<HudKeys>()!.Windows = screen.Windows;
        BuildWindows(scene, services, screen, skins, host?.Backend);
        screen.LevelCompleteWindow!.Bonus = bonus;
        flow.EditorRequested += () => context.Scenes.LoadScene(GameScenes.Editor);

        if (host != null)
        {
            host.StateProviders.RemoveAll(p => p is GameStateWriter);
            host.StateProviders.Add(new GameStateWriter(flow, new PuzzleStateWriter(field, tray), host.Backend));
        }
    }

    /// <summary>The windows over the board, each built by its own builder, later ones on top.</summary>
    private static void BuildWindows(Scene scene, GameServices services, GameScreen screen, StageSkins skins, IBackend? backend)
    {
        var canvas = UiKit.Canvas(scene, "canvas_windows", WindowOrder);
        var scaler = canvas.GameObject.AddComponent<CanvasScalerMatch>();
        scaler.KeepBelowBanner = true;
        scaler.Banner = services.AdNetwork != null;
        var parent = canvas.Transform;
        var menu = MainMenuBuilder.Build(parent, services, skins, screen.StageNames);
        screen.MainMenu = menu.Menu;
        screen.DailyWidget = menu.Daily;
        screen.LevelCompleteWindow = LevelCompleteBuilder.Build(parent, services, skins);
        (screen.StageCompleteWindow, screen.BonusLevelCompleteWindow) = BonusHintsBuilder.Build(parent, services, skins);
        screen.StageCompleteWindow.StageNames = screen.StageNames;
        screen.OneMoreBonusWindow = OneMoreBonusBuilder.Build(parent, services, skins);
        screen.UpdateWindow = UpdateBuilder.Build(parent, services);
        screen.RateWindow = RateUsBuilder.Build(parent, services);
        screen.ReplayWindow = ReplayBuilder.Build(parent, services);
        screen.ShopWindow = ShopBuilder.Build(parent, services);
        screen.FreeHintsWindow = FreeHintsBuilder.Build(parent, services);
        screen.UnlockStageWindow = UnlockStageBuilder.Build(parent, services, skins);
        var settings = SettingsBuilder.Build(parent, services, backend);
        settings.ProgressReset = () => scene.Context.Scenes.LoadScene(GameScenes.Game);
        screen.SettingsWindow = settings;
        var gallery = GalleryBuilder.Build(parent, services);
        gallery.StageNames = screen.StageNames;
        screen.GalleryWindow = gallery;
        screen.QuitWindow = QuitBuilder.Build(parent, services);
        screen.MessageWindow = MessageWindowBuilder.Build(parent, services);
        screen.Toast = Toast.Create(scene, ToastOrder, services.AdNetwork != null);
        menu.SettingsButton.OnClick.AddListener(() => screen.SettingsWindow?.Show());
        menu.GalleryButton.OnClick.AddListener(() => screen.GalleryWindow?.Show());
        RegisterWindows(screen);
    }

    /// <summary>
    /// Every window of the screen, once: in the order the automation lists them, whether it covers
    /// the board (no drag, no keyboard play under it), and what the back key does to it, asked in
    /// the order of their back priority: the message first, the quit question on the bare menu last.
    /// </summary>
    private static void RegisterWindows(GameScreen s)
    {
        var stack = s.Windows;
        stack.Register("hud", s.Hud?.GameObject);
        stack.Register("main_menu", s.MainMenu?.GameObject, backPriority: 100, back: () =>
        {
            // On the main menu with nothing over it, the back key asks whether to leave the game.
            if (s.QuitWindow != null && s.MainMenu != null && s.MainMenu.IsVisible && stack.OnlyOpen("main_menu"))
            {
                s.QuitWindow.Show();
                return true;
            }

            return false;
        });
        stack.Register("level_complete", s.LevelCompleteWindow?.GameObject, modal: true);
        stack.Register("unlock_stage", s.UnlockStageWindow?.GameObject, backPriority: 6, back: () =>
        {
            // Open and not already closing: a window popping out no longer counts, so a second
            // press of the back key goes on to the next window.
            var w = s.UnlockStageWindow!;
            if (w.GameObject.ActiveSelf && (w.GameObject.GetComponent<UiWindow>()?.IsOpen ?? true))
            {
                w.Hide();
                return true;
            }

            return false;
        });
        stack.Register("replay", s.ReplayWindow?.GameObject, backPriority: 9, back: () => Close(s.ReplayWindow?.IsOpen, s.ReplayWindow!.Hide));
        stack.Register("free_hints", s.FreeHintsWindow?.GameObject, modal: true, backPriority: 8, back: () => Close(s.FreeHintsWindow?.IsOpen, s.FreeHintsWindow!.Hide));
        stack.Register("bonus_hints", s.StageCompleteWindow?.GameObject, modal: true);
        stack.Register("bonus_hints_bonus", s.BonusLevelCompleteWindow?.GameObject, modal: true);
        // As its "no thanks", once that is offered.
        stack.Register("one_more_bonus", s.OneMoreBonusWindow?.GameObject, modal: true, backPriority: 11,
            back: () => Close(s.OneMoreBonusWindow?.IsOpen == true && s.OneMoreBonusWindow.NoThanks?.ActiveSelf == true, s.OneMoreBonusWindow!.OnNoThanksPressed));
        stack.Register("update", s.UpdateWindow?.GameObject, modal: true, backPriority: 7, back: () => Close(s.UpdateWindow?.IsOpen, s.UpdateWindow!.Hide));

        // As its close button: the player chose not to rate this time.
        stack.Register("rate_us", s.RateWindow?.GameObject, modal: true, backPriority: 10, back: () => Close(s.RateWindow?.IsOpen, s.RateWindow!.OnClosePressed));
        stack.Register("shop", s.ShopWindow?.GameObject, modal: true, backPriority: 5,
            back: () => Close(s.ShopWindow?.IsVisible, () => s.ShopWindow!.Show(false)), isBlocking: () => s.ShopWindow!.IsVisible);
        stack.Register("settings", s.SettingsWindow?.GameObject, backPriority: 4, back: () => s.SettingsWindow?.Back() ?? false);
        stack.Register("settings_reset", s.SettingsWindow?.Confirm?.GameObject);
        stack.Register("gallery", s.GalleryWindow?.GameObject, backPriority: 3, back: () => s.GalleryWindow?.Back() ?? false);
        stack.Register("gallery_picture", s.GalleryWindow?.Viewer?.GameObject);
        // Whatever it opens over, nothing is played under the question whether to leave.
        stack.Register("quit", s.QuitWindow?.GameObject, modal: true, backPriority: 2, back: () => Close(s.QuitWindow?.IsOpen, s.QuitWindow!.Hide));
        stack.Register("msg", s.MessageWindow?.GameObject, modal: true, backPriority: 1, back: () => Close(s.MessageWindow?.IsOpen, s.MessageWindow!.Hide));
    }

    /// <summary>Closes a window that is open; false (nothing done) when it is not, or not there.</summary>
    private static bool Close(bool? open, Action close)
    {
        if (open != true)
        {
            return false;
        }

        close();
        return true;
    }
}
