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

    /// <summary>True while a modal window covers the board, so that no drag can start under it.</summary>
    public bool AnyWindowOpened() =>
        IsOpen(m_wndMsg?.GameObject) || IsOpen(m_wndNext?.GameObject) || OtherWindowOpened();

    private static bool IsOpen(Engine.Scene.SceneObject? window) => window != null && window.ActiveSelf;

    /// <summary>Names of the windows switched on now, for the automation state.</summary>
    public IEnumerable<string> OpenWindowNames()
    {
        var names = new List<string>();
        if (IsOpen(m_wndMsg?.GameObject))
        {
            names.Add("msg");
        }

        if (IsOpen(m_wndNext?.GameObject))
        {
            names.Add("level_complete");
        }

        if (m_gameUI != null && m_gameUI.IsVisible)
        {
            names.Add("hud");
        }

        AddOtherOpenWindows(names);
        return names;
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
