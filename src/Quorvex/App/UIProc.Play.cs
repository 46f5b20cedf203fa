using Quorvex.Core;
using Quorvex.Levels;
using Quorvex.Services;
using Quorvex.Windows;

namespace Quorvex.App;

/// <summary>The controller's side of a level being played: the HUD, the caption, the hand-over windows.</summary>
#pragma warning disable IDE1006, SA1401 // documented fields, set by the scene
public partial class UIProc
{
    public List<string> m_listStageNames = [];
    public GameField? m_field;
    public wndGameUI? m_gameUI;
    public MsgWindow? m_wndMsg;
    public wndLevelComplete? m_wndNext;
    public Engine.UI.Button? m_btnHint;
    public Engine.UI.Button? m_btnHintFree;
    public Engine.UI.Button? m_btnRestart;
    public Engine.UI.Button? m_btnMenu;
    public Engine.UI.Text? m_txtHintsCount;
    public wndMainMenu? m_wndMain;
    public wndUnlockStage? m_wndUnlockStage;
    public wndGetFreeHints? m_wndGetFreeHints;
    public wndSHOP? m_wndShop;
    public wndQuit? m_wndQuit;
    public wndGallery? m_wndGallery;
    public Widgets.Toast? m_toast;
    public wndSettings? m_wndSettings;
    public Engine.Scene.SceneObject? m_wndReplay;
    public Engine.Scene.SceneObject? m_imgGDPRLock;
    public Engine.Scene.SceneObject? m_editorUI;

    /// <summary>The caption of the bonus stage.</summary>
    public const string BonusCaption = "BONUS";

    public void ShowGameUI(bool show)
    {
        if (show)
        {
            m_gameUI?.Show();
        }
        else
        {
            m_gameUI?.Hide();
        }
    }

    /// <summary>Fills the HUD's caption and progress bar: the share of the stage solved before this level, full on a bonus-stage level.</summary>
    public void SetLevelCaption(int stage, int level)
    {
        if (m_gameUI == null)
        {
            return;
        }

        if (stage == Game.BonusStage)
        {
            m_gameUI.SetLevelCaption(BonusCaption, Game.BonusStage, 1, 1);
            return;
        }

        string name = stage >= 0 && stage < m_listStageNames.Count ? m_listStageNames[stage] : string.Empty;
        m_gameUI.SetLevelCaption(name, stage, level, XmlLevelsProc.Instance.GetNumLevelsInStage(stage));
    }

    /// <summary>Opens the level-complete window; <paramref name="num"/> is the 1-based number of the level just solved.</summary>
    public void ShowLevelComplete(int num) => m_wndNext?.Show(num);

    public void ShowBonusComplete() => OnBonusComplete();

    public void ShowMsg(string text) => m_wndMsg?.Show(text);

    /// <summary>
    /// True while a modal window covers the board, so that no drag can start under it: the shop,
    /// the message, the level-complete window, the free-hints window, the two bonus-hints windows,
    /// the one-more-bonus, rate and update windows, then the windows of later parts. The unlock
    /// and replay windows and the main menu open only over the menu.
    /// </summary>
    public bool AnyWindowOpened() =>
        (m_wndShop != null && m_wndShop.IsVisible) || IsOpen(m_wndMsg?.GameObject) || IsOpen(m_wndNext?.GameObject)
        || IsOpen(m_wndGetFreeHints?.GameObject) || IsOpen(m_wndBonusHints?.GameObject) || IsOpen(m_wndBonusHints2?.GameObject)
        || IsOpen(m_wndBonusLevelMore?.GameObject) || IsOpen(m_wndRateUs?.GameObject) || IsOpen(m_wndUpdate?.GameObject)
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
        Add(open, "hud", m_gameUI?.GameObject);
        Add(open, "main_menu", m_wndMain?.GameObject);
        Add(open, "level_complete", m_wndNext?.GameObject);
        Add(open, "unlock_stage", m_wndUnlockStage?.GameObject);
        Add(open, "replay", m_wndReplay);
        Add(open, "free_hints", m_wndGetFreeHints?.GameObject);
        Add(open, "bonus_hints", m_wndBonusHints?.GameObject);
        Add(open, "bonus_hints_bonus", m_wndBonusHints2?.GameObject);
        Add(open, "one_more_bonus", m_wndBonusLevelMore?.GameObject);
        Add(open, "update", m_wndUpdate?.GameObject);
        Add(open, "rate_us", m_wndRateUs?.GameObject);
        Add(open, "shop", m_wndShop?.GameObject);
        Add(open, "settings", m_wndSettings?.GameObject);
        Add(open, "settings_reset", m_wndSettings?.Confirm?.GameObject);
        Add(open, "gallery", m_wndGallery?.GameObject);
        Add(open, "gallery_picture", m_wndGallery?.Viewer?.GameObject);
        Add(open, "quit", m_wndQuit?.GameObject);
        Add(open, "msg", m_wndMsg?.GameObject);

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
            onClickNext();
        }
    }

    partial void ShowBonusCompleteWindow(ref bool handled);
}
#pragma warning restore IDE1006, SA1401
