using Quorvex.Services;

namespace Quorvex.App;

/// <summary>Start-up of the game screen.</summary>
public partial class UIProc
{
    protected override void Start()
    {
        var stats = Stats.Instance;
        int stage = stats.CurrentStage;
        if (m_field == null)
        {
            return;
        }

        // Land in the stored stage's current level; a finished or missing stage moves on.
        for (int s = stage; s < stage + 25; s++)
        {
            if (m_field.Load(s, stats.GetCurrentLevel(s)))
            {
                if (s != stage)
                {
                    stats.CurrentStage = s;
                }

                return;
            }
        }
    }
}
