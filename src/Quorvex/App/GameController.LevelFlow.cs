using Quorvex.Core;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Windows;

namespace Quorvex.App;

/// <summary>
/// Moving between the menu, the levels and the stages: entering a stage, the next level or
/// stage, restart, back to the menu, and replaying a stage from its first level.
/// </summary>
public partial class GameController
{
    /// <summary>The next stage opens once strictly more than this share of a stage is solved.</summary>
    public const float NextStageShare = 0.8f;

    /// <summary>The free-hint button's upkeep: first run after entering a stage, then its period.</summary>
    public const float HintUpdateFirst = 3f;
    public const float HintUpdateEvery = 4f;

    /// <summary>
    /// Enters a stage at its current level. A finished stage hands over to the first later one
    /// that is not finished (unlocking it); with none left the menu stays, offering a replay. A
    /// locked stage pulses the highest open one, or opens the unlock window when that is on.
    /// </summary>
    public void EnterStage(int stage)
    {
        SoundPlayer.Play("click");
        var stats = StoredState.Instance;
        if (stage < 0)
        {
            DebugOut($"stage {stage} does not exist");
            return;
        }

        // A stage whose file could not be read is neither finished nor playable: nothing stored
        // may change because of it, or one damaged file would mark stages finished for good.
        if (!IsStageAvailable(stage))
        {
            DebugOut($"stage {stage} is not available (its stage file could not be read)");
            EnterMenu();
            return;
        }

        if (IsStageFinished(stage))
        {
            MainMenu?.ShowLastOpenedStage();
            int pressed = stage;
            do
            {
                stage++;
            }
            while (stage <= StageNumbers.LastOrdinary && IsStageAvailable(stage) && IsStageFinished(stage));

            if (stage <= StageNumbers.LastOrdinary && !IsStageAvailable(stage))
            {
                DebugOut($"stage {pressed} is finished; stage {stage} is not available (its stage file could not be read)");
                EnterMenu();
                return;
            }

            if (stage > StageNumbers.LastOrdinary)
            {
                DebugOut($"stage {pressed} is finished and no later stage is left to play");
                EnterMenu();
                if (pressed <= StageNumbers.LastOrdinary)
                {
                    OfferReplay(pressed);
                }

                return;
            }

            stats.StageUnlock(stage);
        }

        int day = stats.DaysFromStart();
        if (stats.IsStageUnlocked(stage))
        {
            MainMenu?.Hide();
            stats.CurrentStage = stage;
            ShowBoard(true);
            int level = stats.GetCurrentLevel(stage);
            if (PlayController == null || !PlayController.Load(stage, level))
            {
                DebugOut($"stage {stage}: level {level} could not be loaded; back to the menu");
                EnterMenu();
                return;
            }

            Hud?.Show();
            Analytics.SendEvent("CLICK_STAGE", "stage", stage, "day", day, "replay", stats.GetReplayCounter(stage));
            SyncFreeHintButton();

            // One upkeep at a time: a second schedule would run it twice as often.
            CancelInvoke(nameof(HintUpdate));
            InvokeRepeating(HintUpdate, HintUpdateFirst, HintUpdateEvery);
            return;
        }

        if (stats.GetRemoteBool("stage_unlock_window", false))
        {
            if (stage < 1 || stage >= StageNames.Count)
            {
                return;
            }

            stats.SetTempVar("stage_to_unlock", stage);
            UnlockStageWindow?.Show(StageNames[stage]);
            Analytics.SendEvent("UNLOCK_window_SHOW", "day", day, "curr_stage", stats.CurrentStage, "stage", stage);
            return;
        }

        MainMenu?.ShowLastOpenedStage();
        Analytics.SendEvent("click_main_locked_stage", "stage", stage, "day", day, "curr_stage", stats.CurrentStage);
        int left = LevelsToUnlock(stage);
        ShowMessage(left == 1 ? Localization.Get("STAGE_LOCKED_HINT_ONE", "Solve 1 more level to open this stage.")
            : Localization.Format("STAGE_LOCKED_HINT", "Solve {0} more levels to open this stage.", left));
    }

    /// <summary>
    /// How many more levels open a locked stage: from the highest open stage below it, each stage up
    /// to it must be solved past the next-stage share. At least one, since a share already passed
    /// opens the stage only with the next Next.
    /// </summary>
    public static int LevelsToUnlock(int stage)
    {
        var stats = StoredState.Instance;
        var store = LevelStore.Instance;
        int open = stage - 1;
        while (open > 0 && !stats.IsStageUnlocked(open))
        {
            open--;
        }

        long left = 0;
        for (int s = Math.Max(0, open); s < stage; s++)
        {
            int n = store.GetNumLevelsInStage(s);
            int needed = (int)(NextStageShare * n);
            while (needed < n && (float)needed / n <= NextStageShare)
            {
                needed++;
            }

            left += Math.Max(0, needed - stats.GetCurrentLevel(s));
        }

        return (int)Math.Clamp(left, 1, int.MaxValue);
    }

    /// <summary>Goes on to the next level of the current stage; past its last level the stage is finished and the next one opens.</summary>
    public void OnNextPressed()
    {
        SoundPlayer.Play("click");
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        int day = stats.DaysFromStart();
        if (stage == StageNumbers.Bonus)
        {
            if (DailySecondsLeft() <= 0)
            {
                stats.SetTimer(DailyTimer, DailyTimerLength());
            }

            bool bonusShown = false;
            ShowStageCompleteWindow(StageNumbers.Bonus, ref bonusShown);
            if (bonusShown)
            {
                LevelCompleteWindow?.Hide();
            }
            else
            {
                OnMenuPressed();
            }

            return;
        }

        int cur = stats.GetCurrentLevel(stage);
        int n = LevelStore.Instance.GetNumLevelsInStage(stage);
        if (n > 0 && (float)cur / n > NextStageShare && stage < StageNumbers.LastOrdinary)
        {
            stats.StageUnlock(stage + 1);
        }

        if (PlayController == null || !PlayController.Load(stage, cur))
        {
            if (cur < n)
            {
                // The level exists but could not be built: the stage is not finished.
                DebugOut($"stage {stage}: level {cur} could not be loaded; back to the menu");
                EnterMenu();
                return;
            }

            int replay = stats.GetReplayCounter(stage);
            Analytics.SendEvent("STAGE_COMPLETED", "stage", stage, "day", day, "replay", replay);
            TypedAnalytics.SendEvent("STAGE_COMPLETED", "stage", stage, "day", day, "replay", replay);
            bool shown = false;
            ShowStageCompleteWindow(stage, ref shown);
            if (!shown)
            {
                EnterNextStage();
            }
        }

        // Last, so that the next level or stage is already on screen under it.
        LevelCompleteWindow?.Hide();
    }

    /// <summary>Enters the stage after the current one; after the last ordinary stage the menu opens instead.</summary>
    public void EnterNextStage()
    {
        int stage = StoredState.Instance.CurrentStage;
        if (stage >= StageNumbers.LastOrdinary)
        {
            EnterMenu();
            if (stage == StageNumbers.LastOrdinary)
            {
                OfferReplay(stage);
            }

            return;
        }

        EnterStage(stage + 1);
    }

    public void OnRestartPressed()
    {
        SoundPlayer.Play("reset");
        PlayController?.RestartLevel();
        var stats = StoredState.Instance;
        if (stats.NumHints >= 1)
        {
            JumpHintButton(1.2f, 50);
        }

        SendLevelEvent("CLICK_RESTART");
    }

    public void OnMenuPressed()
    {
        SoundPlayer.Play("click");
        bool updateShown = false;
        CheckShowUpdate(ref updateShown);
        if (updateShown)
        {
            Analytics.SendEvent("WND_UPDATE_SHOW", "day", StoredState.Instance.DaysFromStart());
        }

        EnterMenu();
    }

    public void OnMenuCompletePressed()
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent("CLICK_MENU_COMPL", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart(), "replay", stats.GetReplayCounter(stage));
        OnMenuPressed();
    }

    public void ShowShop(bool show) => ShopWindow?.Show(show);

    public void OnCloseShopPressed() => ShowShop(false);

    /// <summary>Replays the stage named by "replay_stage_id" from its first level and counts the replay.</summary>
    public void OnReplayPressed()
    {
        ReplayWindow?.Hide();
        var stats = StoredState.Instance;
        int stage = stats.GetTempVarInt("replay_stage_id", 0);
        stats.SetCurrentLevel(stage, 0);
        EnterStage(stage);
        Analytics.SendEvent("REPLAY_STAGE", "stage", stage, "day", stats.DaysFromStart());
        stats.AddReplayCounter(stage);
    }

    public void OnReplayClosePressed() => ReplayWindow?.Hide();

    /// <summary>Offers to play a finished stage again from its first level.</summary>
    public void OfferReplay(int stage)
    {
        var window = ReplayWindow;
        if (window == null)
        {
            return;
        }

        StoredState.Instance.SetTempVar("replay_stage_id", stage);
        window.Show(stage >= 0 && stage < StageNames.Count ? StageNames[stage] : string.Empty);
    }

    private ReplayWindow? ReplayWindow => ReplayWindowObject?.GetComponent<ReplayWindow>();

    /// <summary>Whether the level store holds the stage, read from a file that parsed.</summary>
    private static bool IsStageAvailable(int stage) => LevelStore.Instance.IsReadable(stage);

    /// <summary>A stage is finished once its current level reaches its number of levels (a stage without levels always is).</summary>
    private static bool IsStageFinished(int stage) =>
        StoredState.Instance.GetCurrentLevel(stage) >= LevelStore.Instance.GetNumLevelsInStage(stage);

    /// <summary>The menu state: main menu on, shop, level-complete window and HUD off, the board off, no upkeep.</summary>
    private void EnterMenu()
    {
        MainMenu?.Show();
        ShopWindow?.Show(false);
        LevelCompleteWindow?.Hide();
        Hud?.Hide();
        ShowBoard(false);
        CancelInvoke(nameof(HintUpdate));
    }

    /// <summary>Switches the play controller and what it shows (board, tray, backdrop, confetti) on or off.</summary>
    private void ShowBoard(bool on)
    {
        var play = PlayController;
        if (play == null)
        {
            return;
        }

        play.GameObject.SetActive(on);
        play.Board?.GameObject.SetActive(on);
        var tray = play.Tray;
        (tray?.Transform.Parent?.GameObject ?? tray?.GameObject)?.SetActive(on);
        if (!on)
        {
            play.PanelImage?.SetActive(false);
            play.Confetti?.SetActive(false);
        }
    }

    private void SyncFreeHintButton()
    {
        var free = FreeHintButton;
        bool has = Ads.HasRewardedVideo();
        if (free != null && free.Interactable != has)
        {
            free.Interactable = has;
        }
    }

    /// <summary>An event with the level's five usual parameters: stage, level, day, replay, global.</summary>
    private static void SendLevelEvent(string name)
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        int level = stats.GetCurrentLevel(stage);
        Analytics.SendEvent(name, "stage", stage, "level", level, "day", stats.DaysFromStart(), "replay", stats.GetReplayCounter(stage),
            "global", LevelStore.Instance.CalcLevelGlobal(stage, level));
    }

    /// <summary>Shows the stage's bonus-hints window when it may be shown (a later part of the game).</summary>
    partial void ShowStageCompleteWindow(int stage, ref bool shown);

    /// <summary>Shows the update prompt when one is due (a later part of the game).</summary>
    partial void CheckShowUpdate(ref bool shown);
}
