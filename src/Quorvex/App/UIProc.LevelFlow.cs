using Quorvex.Core;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>Moving between levels and stages.</summary>
public partial class UIProc
{
    /// <summary>Goes on to the next level of the current stage, or into the next stage when there is none.</summary>
    public void onClickNext()
    {
        SoundsMan.Play("click");
        var stats = Stats.Instance;
        int stage = stats.CurrentStage;
        if (m_field != null && !m_field.Load(stage, stats.GetCurrentLevel()))
        {
            stats.CurrentStage = stage + 1;
            stats.StageUnlock(stage + 1);
            m_field.Load(stage + 1, stats.GetCurrentLevel(stage + 1));
        }

        m_wndNext?.Hide();
    }
}
