using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Reminders;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Flow;

/// <summary>
/// The game screen's flow: every way between the menu, the levels, the completion windows, the
/// bonus levels, the daily puzzle and the editor, in one place. The windows and the play
/// controller raise events; this subscribes to them and decides what comes next. It sits on the
/// "UIProc" object of the game scene; the hint stock, the prompts and the reminders are its parts.
/// </summary>
public sealed class GameFlow : Component, IApplicationHandler
{
    /// <summary>The next stage opens once strictly more than this share of a stage is solved.</summary>
    public const float NextStageShare = 0.8f;

    /// <summary>The free-hint button's upkeep: first run after entering a stage, then its period.</summary>
    public const float HintUpdateFirst = 3f;
    public const float HintUpdateEvery = 4f;

    /// <summary>Draws 0…99 below this on a first start turn the reminders on.</summary>
    public const int NotificationsChance = 55;

    /// <summary>The caption of the bonus stage.</summary>
    public const string BonusCaption = "BONUS";

    private const string HintUpkeep = nameof(HintStock.HintUpdate);

    /// <summary>The on-screen text is emptied once it holds more than this many characters.</summary>
    internal const int DebugTextLimit = 900;

    // The hand-over showed an interstitial: the level-complete window opens when it is closed.
    private bool _waitingForAd;
    private Action<string>? _debugSink;
    private LevelResult? _handingOver;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>What is on the screen; filled in by the builders before the first frame.</summary>
    public GameScreen Screen { get; set; } = null!;

    public FlowState State { get; private set; } = FlowState.Starting;

    public HintStock Hints { get; private set; } = null!;

    public Prompts Prompts { get; private set; } = null!;

    public ReminderPlanner Reminders { get; private set; } = null!;

    /// <summary>The last solve, from the moment the last piece landed until the next load.</summary>
    public LevelResult? LastResult => Screen.Play?.Session?.Result;

    /// <summary>The editor is asked for (the scene builder knows where it is).</summary>
    public event Action? EditorRequested;

    /// <summary>
    /// Shows the debug lines of the host's log (<see cref="Engine.Log.Debug"/>) on the screen's
    /// debug text from now on, for as long as this screen lives (the development build's F3 text).
    /// </summary>
    public void ShowDebugLog(Engine.UI.Text text)
    {
        Screen.DebugText = text;
        if (_debugSink == null)
        {
            _debugSink = ShowDebugLine;
            Context.Log.AddSink(_debugSink, Engine.LogLevels.Debug);
        }
    }

    /// <summary>True while a modal window covers the board.</summary>
    public bool AnyWindowOpened() => Screen.Windows.AnyModalOpen();

    /// <summary>Names of the windows switched on now, for the automation state.</summary>
    public List<string> OpenWindowNames()
    {
        var names = new List<string>();
        foreach (var (name, _) in Screen.Windows.OpenWindows())
        {
            names.Add(name);
        }

        return names;
    }

    // ---- start-up ------------------------------------------------------------------------------

    /// <summary>
    /// The consent step when the player accepts: reports the consent, then starts the ads. The
    /// start-up itself never calls this: it reports no consent on the player's behalf.
    /// </summary>
    public void OnConsentAccepted()
    {
        Services.Ads.UserConsent(true);
        StartAds();
    }

    /// <summary>
    /// Run once when the ads service has started. <paramref name="consentWindow"/> says whether a
    /// consent prompt applies to this player; the game has no prompt of its own, so ads start
    /// without a consent either way (a prompt that applies is logged), and the attribution
    /// service starts.
    /// </summary>
    public void OnAdsInitialized(bool consentWindow, bool useCustomConsent)
    {
        bool custom = Services.State.GetRemoteBool("use_gdpr", true) && consentWindow && useCustomConsent;
        Context.Log.Debug(custom ? "GDPR -> YES" : "GDPR -> NO");
        if (consentWindow)
        {
            Context.Log.Debug("consent: the ads service asks for a prompt the game does not show; ads run without consent");
        }

        StartAds();
        Services.Analytics.InitAttribution();
    }

    protected override void Awake()
    {
        Hints = new HintStock(Services, Screen, Context.Random) { ScreenAlive = () => !IsDestroyed };
        Prompts = new Prompts(Services, Screen) { ScreenAlive = () => !IsDestroyed };
        Reminders = new ReminderPlanner(Services, Context.Random);
    }

    protected override void Start()
    {
        WireScreen();
        var s = Screen;

        var stats = Services.State;
        stats.SetParam("init_ads_delay", 0.1f);

        s.MessageWindow?.Hide();

        // The window's Hide clears a finished bonus collection; before the bonus tray has loaded
        // that would throw the stored pieces away, so it is only switched off here.
        if (s.LevelCompleteWindow != null)
        {
            s.LevelCompleteWindow.Window?.HideNow();
            s.LevelCompleteWindow.GameObject.SetActive(false);
        }

        s.ShopWindow?.Show(false);
        s.MainMenu?.Show();
        s.Hud?.Hide();
        ShowBoard(false);

        Services.Analytics.Initialize(false);
        Services.Social.InitSocial();

        var ads = Services.Ads;
        ads.RewardedClosedEarly -= Hints.OnVideoClosedEarly;
        ads.RewardedClosedEarly += Hints.OnVideoClosedEarly;
        bool alreadyStarted = ads.IsServiceStarted;
        ads.InitComplete.Add(OnAdsInitialized);
        ads.Init(AdKind.All, false);
        if (alreadyStarted)
        {
            // A second game screen in the same run: the service reported before this one existed.
            StartAds();
        }

        if (stats.GetParamInt("init_notifications_is", -1) == -1 && Context.Random.Range(0, 100) < NotificationsChance)
        {
            Services.Reminders.EnableNotifications();
            Invoke(nameof(ReminderPlanner.CheckNotifications), Reminders.CheckNotifications, 5f);
        }

        stats.SetParam("init_notifications_is", 1);

        bool fromEditor = stats.GetTempVarInt("from_editor", 0) == 1;
        if (fromEditor)
        {
            stats.SetTempVar("from_editor", 0);
            s.MainMenu?.Hide();
            s.Hud?.Show();
            ShowBoard(true);
            int stage = stats.GetTempVarInt("editor_stage", 0);
            int level = stats.GetTempVarInt("editor_level", 0);
            stats.CurrentStage = stage;
            stats.SetCurrentLevel(level);
            s.Play?.LoadEdited(stage, level);
            State = FlowState.EditorLevel;
        }

        s.EditorControls?.SetActive(Context.App.IsDevelopment);
        Hints.UpdateHintCounter();
        if (Services.TakeProgressLoss() is { } loss)
        {
            s.ShowMessage(loss.Salvaged == 0
                ? Services.Text.Get("PROGRESS_LOST", "Your saved progress was damaged and could not be read. The game starts afresh.")
                : Services.Text.Get("PROGRESS_PARTLY_LOST", "Your saved progress was damaged. Some of it could not be read."));
        }

        if (fromEditor)
        {
            // The editor's level is played as it is, whatever the stage's lock or kind: entering
            // the stage as from the menu would show its unlock window or the menu instead.
            return;
        }

        // A stored stage that names no stage is mended by the stored state.
        int start = stats.CurrentStage;
        if (start == StageNumbers.Bonus)
        {
            // The last run ended in a daily puzzle or a bonus level: they are entered from the
            // menu only (the daily one through its countdown), never replayed at start-up.
            EnterMenu();
            return;
        }

        EnterStage(start);
    }

    // ---- the menu and the stages -----------------------------------------------------------------

    /// <summary>
    /// Enters a stage at its current level. A finished stage hands over to the first later one
    /// that is not finished (unlocking it); with none left the menu stays, offering a replay. A
    /// locked stage pulses the highest open one, or opens the unlock window when that is on.
    /// </summary>
    public void EnterStage(int stage)
    {
        Services.Sounds.Play("click");
        var stats = Services.State;
        var s = Screen;
        if (stage < 0)
        {
            Context.Log.Debug($"stage {stage} does not exist");
            return;
        }

        // A stage whose file could not be read is neither finished nor playable: nothing stored
        // may change because of it, or one damaged file would mark stages finished for good.
        if (!IsStageAvailable(stage))
        {
            Context.Log.Debug($"stage {stage} is not available (its stage file could not be read)");
            EnterMenu();
            return;
        }

        if (IsStageFinished(stage))
        {
            s.MainMenu?.ShowLastOpenedStage();
            int pressed = stage;
            do
            {
                stage++;
            }
            while (stage <= StageNumbers.LastOrdinary && IsStageAvailable(stage) && IsStageFinished(stage));

            if (stage <= StageNumbers.LastOrdinary && !IsStageAvailable(stage))
            {
                Context.Log.Debug($"stage {pressed} is finished; stage {stage} is not available (its stage file could not be read)");
                EnterMenu();
                return;
            }

            if (stage > StageNumbers.LastOrdinary)
            {
                Context.Log.Debug($"stage {pressed} is finished and no later stage is left to play");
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
            s.MainMenu?.Hide();
            stats.CurrentStage = stage;
            ShowBoard(true);
            int level = stats.GetCurrentLevel(stage);
            if (s.Play == null || !s.Play.Load(stage, level))
            {
                Context.Log.Debug($"stage {stage}: level {level} could not be loaded; back to the menu");
                EnterMenu();
                return;
            }

            s.Hud?.Show();
            State = FlowState.Playing;
            Services.Analytics.SendEvent("CLICK_STAGE", "stage", stage, "day", day, "replay", stats.GetReplayCounter(stage));
            StartHintUpkeep();
            return;
        }

        // In its first seconds after start the unlock window stays shut: the lock's own message
        // answers the press instead, so that it never goes unanswered.
        if (stats.GetRemoteBool("stage_unlock_window", false) && (s.UnlockStageWindow?.CanShow ?? true))
        {
            if (stage < 1 || stage >= s.StageNames.Count)
            {
                return;
            }

            stats.SetTempVar("stage_to_unlock", stage);
            s.UnlockStageWindow?.Show(s.StageNames[stage]);
            Services.Analytics.SendEvent("UNLOCK_window_SHOW", "day", day, "curr_stage", stats.CurrentStage, "stage", stage);
            return;
        }

        s.MainMenu?.ShowLastOpenedStage();
        Services.Analytics.SendEvent("click_main_locked_stage", "stage", stage, "day", day, "curr_stage", stats.CurrentStage);
        int left = LevelsToUnlock(stage);
        s.ShowMessage(left == 1 ? Services.Text.Get("STAGE_LOCKED_HINT_ONE", "Solve 1 more level to open this stage.")
            : Services.Text.Format("STAGE_LOCKED_HINT", "Solve {0} more levels to open this stage.", left));
    }

    /// <summary>
    /// How many more levels open a locked stage: from the highest open stage below it, each stage up
    /// to it must be solved past the next-stage share. At least one, since a share already passed
    /// opens the stage only with the next Next.
    /// </summary>
    public int LevelsToUnlock(int stage)
    {
        var stats = Services.State;
        var store = Services.Levels;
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
        Services.Sounds.Play("click");
        var stats = Services.State;
        var s = Screen;
        int stage = stats.CurrentStage;
        int day = stats.DaysFromStart();
        if (stage == StageNumbers.Bonus)
        {
            Services.Daily.StartCountdown();
            if (ShowStageComplete(StageNumbers.Bonus))
            {
                s.LevelCompleteWindow?.Hide();
            }
            else
            {
                OnMenuPressed();
            }

            return;
        }

        int cur = stats.GetCurrentLevel(stage);
        int n = Services.Levels.GetNumLevelsInStage(stage);
        if (n > 0 && (float)cur / n > NextStageShare && stage < StageNumbers.LastOrdinary)
        {
            stats.StageUnlock(stage + 1);
        }

        if (s.Play == null || !s.Play.Load(stage, cur))
        {
            if (cur < n)
            {
                // The level exists but could not be built: the stage is not finished.
                Context.Log.Debug($"stage {stage}: level {cur} could not be loaded; back to the menu");
                EnterMenu();
                return;
            }

            int replay = stats.GetReplayCounter(stage);
            Services.Analytics.SendEvent("STAGE_COMPLETED", "stage", stage, "day", day, "replay", replay);
            Services.TypedAnalytics.SendEvent("STAGE_COMPLETED", "stage", stage, "day", day, "replay", replay);
            if (!ShowStageComplete(stage))
            {
                EnterNextStage();
            }
        }
        else
        {
            State = FlowState.Playing;
        }

        // Last, so that the next level or stage is already on screen under it.
        s.LevelCompleteWindow?.Hide();
    }

    /// <summary>Enters the stage after the current one; after the last ordinary stage the menu opens instead.</summary>
    public void EnterNextStage()
    {
        int stage = Services.State.CurrentStage;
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
        Services.Sounds.Play("reset");
        Screen.Play?.RestartLevel();
        if (Services.State.NumHints >= 1)
        {
            Hints.JumpHintButton(1.2f, 50);
        }

        Hints.SendLevelEvent("CLICK_RESTART");
    }

    public void OnMenuPressed()
    {
        Services.Sounds.Play("click");
        if (Prompts.CheckShowUpdate())
        {
            Services.Analytics.SendEvent("WND_UPDATE_SHOW", "day", Services.State.DaysFromStart());
        }

        EnterMenu();
    }

    public void OnMenuCompletePressed()
    {
        var stats = Services.State;
        int stage = stats.CurrentStage;
        Services.Analytics.SendEvent("CLICK_MENU_COMPL", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart(), "replay", stats.GetReplayCounter(stage));
        OnMenuPressed();
    }

    public void ShowShop(bool show) => Screen.ShopWindow?.Show(show);

    public void OnCloseShopPressed() => ShowShop(false);

    /// <summary>Replays the stage named by "replay_stage_id" from its first level and counts the replay.</summary>
    public void OnReplayPressed()
    {
        Screen.ReplayWindow?.Hide();
        var stats = Services.State;
        int stage = stats.GetTempVarInt("replay_stage_id", 0);
        stats.SetCurrentLevel(stage, 0);
        EnterStage(stage);
        Services.Analytics.SendEvent("REPLAY_STAGE", "stage", stage, "day", stats.DaysFromStart());
        stats.AddReplayCounter(stage);
    }

    public void OnReplayClosePressed() => Screen.ReplayWindow?.Hide();

    /// <summary>Offers to play a finished stage again from its first level.</summary>
    public void OfferReplay(int stage)
    {
        var window = Screen.ReplayWindow;
        if (window == null)
        {
            return;
        }

        Services.State.SetTempVar("replay_stage_id", stage);
        window.Show(stage >= 0 && stage < Screen.StageNames.Count ? Screen.StageNames[stage] : string.Empty);
    }

    /// <summary>Opens the quit window ("Quit Quorvex?").</summary>
    public void ShowQuit() => Screen.QuitWindow?.Show();

    /// <summary>A short line low on the screen for a moment ("Sound off"); nothing when the scene has no toast.</summary>
    public void ShowToast(string text, string icon) => Screen.Toast?.Show(text, icon);

    // ---- bonus levels and the daily puzzle -------------------------------------------------------

    /// <summary>
    /// Starts the next bonus level. The current stage stays what it was, so the game goes on there
    /// afterwards. Closing the level-complete window clears the finished collection; the index
    /// moves on only once the bonus level is really started.
    /// </summary>
    public void OnBonusPressed()
    {
        Services.Sounds.Play("click");
        var stats = Services.State;
        int bonus = stats.BonusLevel;
        if (Screen.Play == null || !Screen.Play.LoadBonus(bonus))
        {
            // Every bonus level has been played: go on with the stage instead of an empty board.
            Context.Log.Debug($"no bonus level {bonus}; going on with the stage");
            OnNextPressed();
            return;
        }

        State = FlowState.BonusLevel;
        Screen.LevelCompleteWindow?.Hide();
        stats.BonusLevel = bonus + 1;
    }

    /// <summary>Offers one more bonus level straight away, over a cleared board, when it may be
    /// offered; false when not, and the caller goes on with the next level.</summary>
    public bool ShowOneMoreBonus()
    {
        var window = Screen.OneMoreBonusWindow;
        if (window == null || !window.CanShow())
        {
            return false;
        }

        Services.Sounds.Play("click");
        window.Show();
        State = FlowState.OneMoreBonus;
        Screen.Play?.Clear();
        return true;
    }

    /// <summary>The widget's play button, and its locked state: the day's puzzle, or the lock's reminder.</summary>
    public void OnDailyPlayPressed()
    {
        var stats = Services.State;
        var s = Screen;
        int stage = stats.CurrentStage;
        int level = stats.GetCurrentLevel(stage);
        int day = stats.DaysFromStart();
        if (!Services.Daily.IsUnlocked())
        {
            Services.Sounds.Play("click");
            Services.Analytics.SendEvent("CLICK_DAILY_PUZZLE_LOCKED", "stage", stage, "level", level, "day", day);
            s.MainMenu?.BlinkStage(0);
            return;
        }

        Services.Sounds.Play("click");
        Services.Analytics.SendEvent("RUN_DAILY_PUZZLE", "stage", stage, "level", level, "day", day);
        Services.TypedAnalytics.SendEvent("RUN_DAILY_PUZZLE", "stage", stage, "level", level, "day", day);

        int index = stats.GetCurrentLevel(StageNumbers.Bonus);
        var record = Services.Daily.Level(index);
        s.MainMenu?.Hide();
        stats.CurrentStage = StageNumbers.Bonus;
        ShowBoard(true);
        if (record == null || s.Play == null || !s.Play.LoadDaily(index, record))
        {
            // Nothing to play: the menu stays, and the stored stage is not left on an empty board.
            Context.Log.Debug($"daily puzzle {index} could not be made; the menu stays");
            stats.CurrentStage = stage;
            Services.Daily.Unavailable = true;
            EnterMenu();
            return;
        }

        Services.Daily.Unavailable = false;
        s.Hud?.Show();
        State = FlowState.DailyPuzzle;
        StartHintUpkeep();
    }

    /// <summary>The widget's early-play button: a rewarded video opens the next daily puzzle now.</summary>
    public void OnDailyFreePressed()
    {
        Services.Sounds.Play("click");
        if (!Services.Ads.ShowRewardedVideo(OnDailyFreeReward))
        {
            SendDailyEvent("NO_REWARDED_DAILY");
        }
    }

    // ---- the editor --------------------------------------------------------------------------------

    /// <summary>Opens the editor on the stored current stage and its current level.</summary>
    public void OpenEditor()
    {
        var stats = Services.State;
        int stage = stats.CurrentStage;
        stats.SetTempVar("editor_stage", stage);
        stats.SetTempVar("editor_level", stats.GetCurrentLevel(stage));
        State = FlowState.Editor;
        EditorRequested?.Invoke();
    }

    public void OnEditorNextPressed() => StepLevel(1);

    public void OnEditorPrevPressed() => StepLevel(-1);

    // ---- the back key and the application ------------------------------------------------------------

    /// <summary>The back key: closes the first open window in the stack's back order; on the main
    /// menu with nothing over it, asks whether to quit. False when it did nothing.</summary>
    public bool Back() => Screen.Windows.Back();

    public void OnApplicationPause(bool paused)
    {
        Services.Ads.OnPause(paused);
        Reminders.PauseChanged(paused);
    }

    /// <summary>Losing the focus schedules the reminders, regaining it cancels them.</summary>
    public void OnApplicationFocus(bool focused) => Reminders.FocusChanged(focused);

    /// <summary>Quitting is leaving for good: the reminders go to the session, to come with the game closed.</summary>
    public void OnApplicationQuit() => Reminders.OnQuit();

    protected override void Update()
    {
        if (_waitingForAd && !Services.Ads.IsInterstitialOnScreen)
        {
            _waitingForAd = false;
            ShowLevelComplete();
        }

        if (Context.Input.GetKeyDown(KeyCode.Escape) && !Context.Input.KeyboardGrabbed)
        {
            Back();
        }

        Reminders.Poll();
        if (Services.Reminders.Service.Desktop is InGameNotifier inGame && inGame.TryTakeWaiting(out _, out var reminder))
        {
            Screen.ShowMessage(reminder);
        }

        if (Services.TakeStorageNotice() is { } notice)
        {
            Screen.ShowMessage(notice);
        }
    }

    protected override void OnDestroy()
    {
        if (_debugSink != null)
        {
            Context.Log.RemoveSink(_debugSink);
            _debugSink = null;
        }

        Services.Ads.InitComplete.Remove(OnAdsInitialized);
        Services.Ads.RewardedClosedEarly -= Hints.OnVideoClosedEarly;
        var play = Screen.Play;
        if (play != null)
        {
            play.LevelShown -= OnLevelShown;
            play.PictureHoldSkipped -= OnPictureHoldSkipped;
            play.Solved -= OnLevelSolved;
        }
    }

    // ---- a level solved ------------------------------------------------------------------------------

    /// <summary>
    /// The last piece landed: the solve is counted and stored, the celebration runs, and after it
    /// the hand-over: on a bonus-stage level the bonus-level-complete window; otherwise the paced
    /// interstitial, then, once it is closed, the level-complete window.
    /// </summary>
    private void OnLevelSolved(LevelSession session)
    {
        var play = Screen.Play!;
        var stats = Services.State;
        int stage = session.Stage;
        int level = session.Level;
        Services.Hints.Forget(stage);
        int g = Services.Levels.CalcLevelGlobal(stage, level);
        int day = stats.DaysFromStart();
        Services.Sounds.Play("win");
        Services.Sounds.Play("win2", 0.7f);
        Services.Analytics.SendEvent("LEVEL_COMPLETE", "stage", stage, "level", level, "replay", stats.GetReplayCounter(stage), "day", day, "global", g);
        Services.TypedAnalytics.SendEvent("level_finish", "level", g, "result", "win", "day", day, "level_loc", level, "stage", stage);
        bool pictured = Services.Pictures.Get(session.Picture) != null;
        bool newInGallery = pictured && Services.Gallery.Add(stage, level, session.Picture!);

        bool bonusStage = stage == StageNumbers.Bonus;
        if (session.Kind == LevelKind.Daily)
        {
            // The day's puzzle ends in one window of its own: no bonus-level windows after it.
            play.Celebrate(bonusStage: true, pictured);
            Invoke(ShowDailyComplete, PlayController.HandOverDelay);
        }
        else if (bonusStage)
        {
            play.Celebrate(bonusStage: true, pictured);
            Invoke(ShowBonusHints, PlayController.HandOverDelay);
        }
        else if (pictured)
        {
            play.Celebrate(bonusStage: false, pictured: true);
            Invoke(HandOver, PlayController.HandOverDelay + PlayController.PictureHold);
            if (newInGallery)
            {
                ShowToast(Services.Text.Get("ADDED_TO_GALLERY", "Added to your gallery"), Icons.Picture);
            }
        }
        else
        {
            // The interstitial waits for the hand-over, so that it never covers the burst.
            Invoke(HandOver, PlayController.HandOverDelay);
            play.Celebrate(bonusStage: false, pictured: false);
        }

        Screen.Hud?.Hide();
        State = FlowState.Celebrating;

        // A bonus level must not skip a level the player never saw. It is told by how it was
        // started, not by its stage: after a daily puzzle the current stage is the bonus stage
        // too, and a bonus level there would move the daily index on. Of the bonus stage's levels
        // only a daily puzzle moves its index.
        if (session.Kind != LevelKind.Bonus && stage == stats.CurrentStage && (stage != StageNumbers.Bonus || session.Kind == LevelKind.Daily))
        {
            stats.SetCurrentLevel(stats.GetCurrentLevel() + 1);
        }

        var result = new LevelResult(session, stats.GetCurrentLevel(), g, pictured);
        session.Complete(result);
        _handingOver = result;
    }

    /// <summary>A press ended a solved picture's hold: the hand-over follows its burst as after the full hold.</summary>
    private void OnPictureHoldSkipped()
    {
        if (_handingOver == null || !IsInvoking(nameof(HandOver)))
        {
            return;
        }

        CancelInvoke(nameof(HandOver));
        Invoke(HandOver, PlayController.HandOverDelay);
    }

    /// <summary>A level was put on the board: the HUD shows it, and a hand-over still pending for the last one is dropped.</summary>
    private void OnLevelShown(LevelSession session)
    {
        DropHandOver();
        if (Screen.Hud is { } hud)
        {
            hud.SkinOverride = session.Kind switch
            {
                LevelKind.Daily => StageSkins.DailySkin,
                LevelKind.Bonus => StageNumbers.Bonus,
                _ => null,
            };
        }

        Screen.Hud?.Show();
        if (session.Kind == LevelKind.Daily)
        {
            Screen.Hud?.SetLevelCaption(DailyCaption(), StageNumbers.Bonus, 1, 1);
        }
        else
        {
            SetLevelCaption(session.Stage, session.Level);
        }
    }

    /// <summary>The solved level was left before its completion window opened: none opens later, over whatever came next.</summary>
    private void DropHandOver()
    {
        _waitingForAd = false;
        _handingOver = null;
        CancelInvoke(nameof(HandOver));
        CancelInvoke(nameof(ShowLevelComplete));
        CancelInvoke(nameof(ShowBonusHints));
        CancelInvoke(nameof(ShowDailyComplete));
    }

    /// <summary>"Daily puzzle · 2 January": the day's date in the player's language.</summary>
    public string DailyCaption() => DailyDate.Caption(Services);

    /// <summary>The burst is over: the paced interstitial, then, once it is closed, the level-complete window.</summary>
    private void HandOver()
    {
        if (Services.Ads.ShowInterstitialAuto() && Services.Ads.IsInterstitialOnScreen)
        {
            _waitingForAd = true;
            return;
        }

        ShowLevelComplete();
    }

    private void ShowLevelComplete()
    {
        Screen.Play?.HidePanel();
        var result = _handingOver;
        State = FlowState.LevelComplete;
        Screen.LevelCompleteWindow?.Show(result?.Number ?? Services.State.GetCurrentLevel(), result != null && IsBigSolve(result));
    }

    /// <summary>A solve that earns the bigger praise: on the first try without a hint, or the stage's last level.</summary>
    private bool IsBigSolve(LevelResult result)
    {
        var session = result.Session;
        return session.Clean || (session.Kind == LevelKind.Stage && session.Level >= Services.Levels.GetNumLevelsInStage(session.Stage) - 1);
    }

    /// <summary>The bonus-level-complete window opens after every level of the bonus stage, even
    /// when it pays nothing: its buttons are the way on.</summary>
    private void ShowBonusHints()
    {
        Screen.Play?.HidePanel();
        if (Screen.BonusLevelCompleteWindow != null)
        {
            State = FlowState.BonusComplete;
            Screen.BonusLevelCompleteWindow.Show();
        }
        else
        {
            // Without the bonus-hints window the flow goes straight on.
            OnNextPressed();
        }
    }

    /// <summary>
    /// The day's puzzle solved: the countdown to the next one starts now, so the window can show
    /// it, and the window pays the day's hints once. Without hints to pay, back to the menu.
    /// </summary>
    private void ShowDailyComplete()
    {
        Screen.Play?.HidePanel();
        Services.Daily.StartCountdown();
        var window = Screen.StageCompleteWindow;
        if (window != null && window.CanShow(StageNumbers.Bonus))
        {
            window.ShowDaily();
            State = FlowState.StageComplete;
            return;
        }

        BackToMenuAfterDaily();
    }

    /// <summary>After the day's puzzle the menu, where it lives; the rate prompt waits until the menu is there.</summary>
    private void BackToMenuAfterDaily()
    {
        bool update = Prompts.CheckShowUpdate();
        if (update)
        {
            Services.Analytics.SendEvent("WND_UPDATE_SHOW", "day", Services.State.DaysFromStart());
        }

        Services.Sounds.Play("click");
        EnterMenu();
        if (!update)
        {
            Prompts.ShowRateUs(false);
        }
    }

    /// <summary>
    /// Celebrates a finished stage; true when the window opened. The hints are paced (the window's
    /// rule), the moment is not: without hints to pay it still names the stage and what comes next.
    /// After a daily puzzle it opens only when it has hints to pay.
    /// </summary>
    private bool ShowStageComplete(int stage)
    {
        var window = Screen.StageCompleteWindow;
        if (window == null)
        {
            return false;
        }

        bool reward = window.CanShow(stage);
        if (!reward && stage == StageNumbers.Bonus)
        {
            return false;
        }

        window.Show(reward);
        State = FlowState.StageComplete;
        return true;
    }

    /// <summary>The stage-complete window's way on: after a daily puzzle the current stage is the
    /// bonus stage, which has no next stage to enter, so the player goes back to the menu, where
    /// the daily puzzle lives.</summary>
    private void OnStageContinued()
    {
        if (Services.State.CurrentStage == StageNumbers.Bonus)
        {
            BackToMenuAfterDaily();
        }
        else
        {
            EnterNextStage();
        }
    }

    /// <summary>The bonus-level-complete window's way on: one more bonus level when it may be
    /// offered, else an interstitial and the next level; after the x2 video straight on.</summary>
    private void OnBonusContinued(bool afterVideo)
    {
        if (afterVideo)
        {
            OnNextPressed();
            return;
        }

        if (!ShowOneMoreBonus())
        {
            Services.Ads.ShowInterstitialAuto();
            OnNextPressed();
        }
    }

    /// <summary>One more bonus declined: the platform's rating dialog the first time it can be
    /// shown, the rate window when it is due, an interstitial when neither came up; then the next level.</summary>
    private void OnOneMoreBonusDeclined()
    {
        var stats = Services.State;
        bool dialog = false;
        if (stats.GetParamInt("rate_showed", 0) == 0 && Services.Review.CanShow())
        {
            Services.Review.Show();
            stats.SetParam("rate_showed", 1);
            stats.SetParam("rate_showed_day", stats.DaysFromStart());
            dialog = true;
        }

        bool rate = Prompts.ShowRateUs(false);
        if (!dialog && !rate)
        {
            Services.Ads.ShowInterstitialAuto();
        }

        OnNextPressed();
    }

    // ---- the screen ------------------------------------------------------------------------------------

    /// <summary>Fills the HUD's caption and progress bar: the share of the stage solved before this level, full on a bonus-stage level.</summary>
    public void SetLevelCaption(int stage, int level)
    {
        var hud = Screen.Hud;
        if (hud == null)
        {
            return;
        }

        if (stage == StageNumbers.Bonus)
        {
            hud.SetLevelCaption(BonusCaption, StageNumbers.Bonus, 1, 1);
            return;
        }

        var names = Screen.StageNames;
        string name = stage >= 0 && stage < names.Count ? names[stage] : string.Empty;
        hud.SetLevelCaption(name, stage, level, Services.Levels.GetNumLevelsInStage(stage));
    }

    /// <summary>The menu state: main menu on, shop, level-complete window and HUD off, the board off, no upkeep, no hand-over pending.</summary>
    private void EnterMenu()
    {
        var s = Screen;
        DropHandOver();
        s.MainMenu?.Show();
        s.ShopWindow?.Show(false);
        s.LevelCompleteWindow?.Hide();
        s.Hud?.Hide();
        ShowBoard(false);
        CancelInvoke(HintUpkeep);
        State = FlowState.Menu;
    }

    /// <summary>Switches the play controller and what it shows (board, tray, backdrop, confetti) on or off.</summary>
    private void ShowBoard(bool on)
    {
        var play = Screen.Play;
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

    /// <summary>Entering a level: the free-hint button follows the video at once, then the upkeep takes over.</summary>
    private void StartHintUpkeep()
    {
        Hints.SyncFreeHintButton();

        // One upkeep at a time: a second schedule would run it twice as often.
        CancelInvoke(HintUpkeep);
        InvokeRepeating(HintUpkeep, Hints.HintUpdate, HintUpdateFirst, HintUpdateEvery);
    }

    /// <summary>Whether the level store holds the stage, read from a file that parsed.</summary>
    private bool IsStageAvailable(int stage) => Services.Levels.IsReadable(stage);

    /// <summary>A stage is finished once its current level reaches its number of levels (a stage without levels always is).</summary>
    private bool IsStageFinished(int stage) =>
        Services.State.GetCurrentLevel(stage) >= Services.Levels.GetNumLevelsInStage(stage);

    /// <summary>Plays the neighbouring level; the stored level follows only when it loaded. There is
    /// no level before the first, even in the endless stages that make up any other.</summary>
    private void StepLevel(int step)
    {
        var stats = Services.State;
        int level = stats.GetCurrentLevel() + step;
        if (level < 0)
        {
            Context.Log.Debug("editor: there is no level before the first");
            return;
        }

        // Past the last level there is nothing to load (the endless stages count theirs): asking the play
        // controller anyway would leave it on a level that does not exist, and Restart dead.
        int stage = stats.CurrentStage;
        if (level >= Services.Levels.GetNumLevelsInStage(stage))
        {
            Context.Log.Debug("editor: there is no level after the last");
            return;
        }

        if (Screen.Play != null && Screen.Play.Load(stage, level))
        {
            stats.SetCurrentLevel(level);
        }
    }

    private void OnDailyFreeReward(int value)
    {
        _ = value;
        SendDailyEvent("REWARD_DAILY_PUZZLE");
        Services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "daily_free");
        Services.State.DailyFreeUse();

        // On the next frame: the reward arrives while the video's overlay is still closing.
        Invoke(OnDailyPlayPressed, 0f);
    }

    private void SendDailyEvent(string name)
    {
        var stats = Services.State;
        int stage = stats.CurrentStage;
        Services.Analytics.SendEvent(name, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }

    private void StartAds()
    {
        Services.Ads.ShowBanner(true);
        Services.Ads.Cache(AdKind.Rewarded);
        Services.Ads.Cache(AdKind.Interstitial);
        Screen.ConsentLock?.SetActive(false);
    }

    /// <summary>Subscribes to what the screen's windows and the play controller report.</summary>
    private void WireScreen()
    {
        var s = Screen;
        if (s.Play is { } play)
        {
            play.LevelShown += OnLevelShown;
            play.PictureHoldSkipped += OnPictureHoldSkipped;
            play.Solved += OnLevelSolved;
        }

        if (s.Hud != null)
        {
            s.Hud.ActionPressed += OnHudAction;
        }

        if (s.MainMenu is { } menu)
        {
            menu.StageChosen ??= EnterStage;
            menu.RatePressed += Prompts.OnRatePressed;
            menu.SharePressed += Prompts.OnSharePressed;
        }

        if (s.DailyWidget is { } daily)
        {
            daily.PlayPressed += OnDailyPlayPressed;
            daily.FreePressed += OnDailyFreePressed;
        }

        if (s.ShopWindow != null)
        {
            s.ShopWindow.FreeHintPressed += Hints.OnShopFreeHintPressed;
        }

        if (s.ReplayWindow != null)
        {
            s.ReplayWindow.ReplayPressed += OnReplayPressed;
        }

        if (s.LevelCompleteWindow is { } complete)
        {
            complete.NextPressed += OnNextPressed;
            complete.BonusPressed += OnBonusPressed;
            complete.MenuPressed += OnMenuCompletePressed;
            complete.HintsChanged += Hints.UpdateHintCounter;
            complete.MessageShown += s.ShowMessage;
            complete.StorePageRequested += OnStorePageRequested;
        }

        foreach (var bonus in new[] { s.StageCompleteWindow, s.BonusLevelCompleteWindow })
        {
            if (bonus != null)
            {
                bonus.HintsChanged += Hints.UpdateHintCounter;
                bonus.StageContinued += OnStageContinued;
                bonus.BonusContinued += OnBonusContinued;
                bonus.MessageShown += s.ShowMessage;
            }
        }

        if (s.OneMoreBonusWindow is { } more)
        {
            more.Declined += OnOneMoreBonusDeclined;
            more.Accepted += OnBonusPressed;
        }

        if (s.FreeHintsWindow != null)
        {
            s.FreeHintsWindow.WatchPressed += Hints.RunRewardHint;
        }

        if (s.RateWindow != null)
        {
            s.RateWindow.StorePageRequested += OnStorePageRequested;
        }

        if (s.UpdateWindow != null)
        {
            s.UpdateWindow.StorePageRequested += OnStorePageRequested;
        }

        if (s.SettingsWindow != null)
        {
            s.SettingsWindow.QuitPressed += ShowQuit;
        }

        if (s.UnlockStageWindow != null)
        {
            s.UnlockStageWindow.StageUnlocked += OnStageUnlocked;
        }
    }

    private void OnStorePageRequested(string url) => Prompts.OpenStorePage(url);

    private void ShowDebugLine(string line)
    {
        var text = Screen.DebugText;
        if (IsDestroyed || !GameObject.IsAlive || text == null || text.IsDestroyed)
        {
            return;
        }

        string current = text.Value;
        text.Value = current.Length > DebugTextLimit ? "\n" + line : current + "\n" + line;
    }

    private void OnHudAction(HudAction action)
    {
        switch (action)
        {
            case HudAction.Menu:
                OnMenuPressed();
                break;
            case HudAction.Restart:
                OnRestartPressed();
                break;
            case HudAction.Hint:
                Hints.OnHintPressed();
                break;
            case HudAction.FreeHint:
                Hints.OnFreeHintPressed();
                break;
            case HudAction.FreeHintUnavailable:
                Hints.OnFreeHintUnavailablePressed();
                break;
            case HudAction.EditorPrevious:
                OnEditorPrevPressed();
                break;
            case HudAction.Editor:
                OpenEditor();
                break;
            case HudAction.EditorNext:
                OnEditorNextPressed();
                break;
        }
    }

    private void OnStageUnlocked(int stage)
    {
        Screen.MainMenu?.BlinkStage(stage);
        Screen.MainMenu?.UpdateButtons();
    }
}
