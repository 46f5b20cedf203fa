using Quorvex.Core;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Flow;

/// <summary>
/// The parts of the game screen the flow drives, filled in by the scene's builders: the play
/// controller and its board, the HUD and its buttons, the menu and every window, and the window
/// stack that knows which of them are open. What happens when they are pressed lives in
/// <see cref="GameFlow"/>; this is only what is there.
/// </summary>
public sealed class GameScreen
{
    public readonly WindowStack Windows = new();

    /// <summary>The stages' names by index (also the terms of their translations).</summary>
    public IReadOnlyList<string> StageNames = [];

    public PlayController? Play;
    public Hud? Hud;
    public Button? HintButton;
    public Button? FreeHintButton;
    public Button? RestartButton;
    public Button? MenuButton;
    public Text? HintsCountText;
    public Text? DebugText;
    public SceneObject? EditorControls;
    public SceneObject? ConsentLock;
    public Toast? Toast;

    public MainMenu? MainMenu;
    public DailyWidget? DailyWidget;
    public LevelCompleteWindow? LevelCompleteWindow;

    /// <summary>The stage-complete window.</summary>
    public BonusHintsWindow? StageCompleteWindow;

    /// <summary>The bonus-level-complete window (after a bonus level or a daily puzzle).</summary>
    public BonusHintsWindow? BonusLevelCompleteWindow;

    public OneMoreBonusWindow? OneMoreBonusWindow;
    public UpdateWindow? UpdateWindow;
    public RateWindow? RateWindow;
    public FreeHintsWindow? FreeHintsWindow;
    public ShopWindow? ShopWindow;
    public ReplayWindow? ReplayWindow;
    public UnlockStageWindow? UnlockStageWindow;
    public SettingsWindow? SettingsWindow;
    public GalleryWindow? GalleryWindow;
    public QuitWindow? QuitWindow;
    public MessageWindow? MessageWindow;

    public void ShowMessage(string text) => MessageWindow?.Show(text);
}
