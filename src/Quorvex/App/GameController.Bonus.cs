using Quorvex.Core;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>Bonus levels: the levels of stage 20, built from the pieces collected in the level-complete window.</summary>
public partial class GameController
{
    /// <summary>
    /// Starts the next bonus level. The current stage stays what it was, so the game goes on there
    /// afterwards. Closing the level-complete window clears the finished collection; the index
    /// moves on only once the bonus level is really started.
    /// </summary>
    public void OnBonusPressed()
    {
        SoundPlayer.Play("click");
        var stats = StoredState.Instance;
        int bonus = stats.BonusLevel;
        if (PlayController == null || !PlayController.LoadBonus(bonus))
        {
            // Every bonus level has been played: go on with the stage instead of an empty board.
            Context.Log.Debug($"no bonus level {bonus}; going on with the stage");
            OnNextPressed();
            return;
        }

        LevelCompleteWindow?.Hide();
        stats.BonusLevel = bonus + 1;
    }
}
