using Quorvex.Core;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Windows;

namespace Quorvex.App;

/// <summary>The controller's side of a level being played: the HUD, the caption, the hand-over windows.</summary>
#pragma warning disable SA1401 // documented fields, set by the scene
public partial class GameController
{
    public List<string> StageNames = [];
    public PlayController? PlayController;
    public Hud? Hud;
    public MessageWindow? MessageWindow;
    public LevelCompleteWindow? LevelCompleteWindow;
    public Engine.UI.Button? HintButton;
    public Engine.UI.Button? FreeHintButton;
    public Engine.UI.Button? RestartButton;
    public Engine.UI.Button? MenuButton;
    public Engine.UI.Text? HintsCountText;
    public MainMenu? MainMenu;
    public UnlockStageWindow? UnlockStageWindow;
    public FreeHintsWindow? FreeHintsWindow;
    public ShopWindow? ShopWindow;
    public QuitWindow? QuitWindow;
    public GalleryWindow? GalleryWindow;
    public Widgets.Toast? Toast;
    public SettingsWindow? SettingsWindow;
    public Engine.Scene.SceneObject? ReplayWindowObject;
    public Engine.Scene.SceneObject? ConsentLock;
    public Engine.Scene.SceneObject? EditorControls;

    /// <summary>The caption of the bonus stage.</summary>
    public const string BonusCaption = "BONUS";

    public void ShowHud(bool show)
    {
        if (show)
        {
            Hud?.Show();
        }
        else
        {
            Hud?.Hide();
        }
    }

    /// <summary>Fills the HUD's caption and progress bar: the share of the stage solved before this level, full on a bonus-stage level.</summary>
    public void SetLevelCaption(int stage, int level)
    {
        if (Hud == null)
        {
            return;
        }

        if (stage == StageNumbers.Bonus)
        {
            Hud.SetLevelCaption(BonusCaption, StageNumbers.Bonus, 1, 1);
            return;
        }

        string name = stage >= 0 && stage < StageNames.Count ? StageNames[stage] : string.Empty;
        Hud.SetLevelCaption(name, stage, level, LevelStore.Instance.GetNumLevelsInStage(stage));
    }

    /// <summary>Opens the level-complete window; <paramref name="num"/> is the 1-based number of the level just solved.</summary>
    public void ShowLevelComplete(int num) => LevelCompleteWindow?.Show(num);

    public void ShowBonusComplete() => OnBonusComplete();

    public void ShowMessage(string text) => MessageWindow?.Show(text);

    /// <summary>
    /// True while a modal window covers the board, so that no drag can start under it: the shop,
    /// the message, the level-complete window, the free-hints window, the two bonus-hints windows,
    /// the one-more-bonus, rate and update windows, then the windows of later parts. The unlock
    /// and replay windows and the main menu open only over the menu.
    /// </summary>
    public bool AnyWindowOpened() =>
        (ShopWindow != null && ShopWindow.IsVisible) || IsOpen(MessageWindow?.GameObject) || IsOpen(LevelCompleteWindow?.GameObject)
        || IsOpen(FreeHintsWindow?.GameObject) || IsOpen(StageCompleteWindow?.GameObject) || IsOpen(BonusLevelCompleteWindow?.GameObject)
        || IsOpen(OneMoreBonusWindow?.GameObject) || IsOpen(RateWindow?.GameObject) || IsOpen(UpdateWindow?.GameObject)
        || OtherWindowOpened();

    private static bool IsOpen(Engine.Scene.SceneObject? window) => window != null && window.ActiveSelf;

    /// <summary>Names of the windows switched on now, for the automation state.</summary>
    public IEnumerable<string> OpenWindowNames()
    {
        var names = new List<string>();
        foreach (var (name, _) in OpenWindows())
        {
            names.Add(name);
        }

        return names;
    }

    /// <summary>The windows switched on now, by automation name, with their root objects (null for
    /// windows of later parts that report only a name), bottom first.</summary>
    public List<(string Name, Engine.Scene.SceneObject? Root)> OpenWindows()
    {
        var open = new List<(string, Engine.Scene.SceneObject?)>();
        Add(open, "hud", Hud?.GameObject);
        Add(open, "main_menu", MainMenu?.GameObject);
        Add(open, "level_complete", LevelCompleteWindow?.GameObject);
        Add(open, "unlock_stage", UnlockStageWindow?.GameObject);
        Add(open, "replay", ReplayWindowObject);
        Add(open, "free_hints", FreeHintsWindow?.GameObject);
        Add(open, "bonus_hints", StageCompleteWindow?.GameObject);
        Add(open, "bonus_hints_bonus", BonusLevelCompleteWindow?.GameObject);
        Add(open, "one_more_bonus", OneMoreBonusWindow?.GameObject);
        Add(open, "update", UpdateWindow?.GameObject);
        Add(open, "rate_us", RateWindow?.GameObject);
        Add(open, "shop", ShopWindow?.GameObject);
        Add(open, "settings", SettingsWindow?.GameObject);
        Add(open, "settings_reset", SettingsWindow?.Confirm?.GameObject);
        Add(open, "gallery", GalleryWindow?.GameObject);
        Add(open, "gallery_picture", GalleryWindow?.Viewer?.GameObject);
        Add(open, "quit", QuitWindow?.GameObject);
        Add(open, "msg", MessageWindow?.GameObject);

        var others = new List<string>();
        AddOtherOpenWindows(others);
        foreach (var name in others)
        {
            open.Add((name, null));
        }

        return open;
    }

    private static void Add(List<(string, Engine.Scene.SceneObject?)> list, string name, Engine.Scene.SceneObject? window)
    {
        if (window != null && window.ActiveInHierarchy)
        {
            list.Add((name, window));
        }
    }

    partial void AddOtherOpenWindows(List<string> names);

    /// <summary>The windows of the other parts of the controller.</summary>
    private bool OtherWindowOpened()
    {
        bool open = false;
        AnyOtherWindowOpened(ref open);
        return open;
    }

    partial void AnyOtherWindowOpened(ref bool open);

    private void OnBonusComplete()
    {
        bool handled = false;
        ShowBonusCompleteWindow(ref handled);
        if (!handled)
        {
            // Without the bonus-hints window the flow goes straight on.
            OnNextPressed();
        }
    }

    partial void ShowBonusCompleteWindow(ref bool handled);
}
#pragma warning restore SA1401
