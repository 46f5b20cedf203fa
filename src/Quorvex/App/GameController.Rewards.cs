using Quorvex.Services;
using Quorvex.Windows;

namespace Quorvex.App;

/// <summary>The reward windows of the level flow: hints for a finished stage and for a solved
/// bonus-stage level, and the offer of one more bonus level.</summary>
#pragma warning disable SA1401 // documented fields, set by the scene
public partial class GameController
{
    /// <summary>The stage-complete window.</summary>
    public BonusHintsWindow? StageCompleteWindow;

    /// <summary>The bonus-level-complete window (after a bonus level or a daily puzzle).</summary>
    public BonusHintsWindow? BonusLevelCompleteWindow;

    public OneMoreBonusWindow? OneMoreBonusWindow;

    /// <summary>Offers one more bonus level straight away, over a cleared board, when it may be
    /// offered; false when not, and the caller goes on with the next level.</summary>
    public bool ShowOneMoreBonus()
    {
        if (OneMoreBonusWindow == null || !OneMoreBonusWindow.CanShow())
        {
            return false;
        }

        SoundPlayer.Play("click");
        OneMoreBonusWindow.Show();
        PlayController?.Clear();
        return true;
    }

    partial void ShowStageCompleteWindow(int stage, ref bool shown)
    {
        var window = StageCompleteWindow;
        if (window != null && window.CanShow(stage))
        {
            window.Show();
            shown = true;
        }
    }

    /// <summary>The bonus-level-complete window opens after every level of the bonus stage, even
    /// when it pays nothing: its buttons are the way on.</summary>
    partial void ShowBonusCompleteWindow(ref bool handled)
    {
        if (BonusLevelCompleteWindow != null)
        {
            BonusLevelCompleteWindow.Show();
            handled = true;
        }
    }
}
#pragma warning restore SA1401
