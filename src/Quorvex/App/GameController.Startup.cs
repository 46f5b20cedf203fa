using Quorvex.Puzzle;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>Start-up of the game screen and the ads service's report that it has started.</summary>
public partial class GameController
{
    /// <summary>Draws 0…99 below this on a first start turn the reminders on.</summary>
    public const int NotificationsChance = 55;

    /// <summary>
    /// The consent step when the player accepts: reports the consent, then starts the ads. The
    /// start-up itself never calls this: it reports no consent on the player's behalf.
    /// </summary>
    public void OnConsentAccepted()
    {
        Ads.UserConsent(true);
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
        bool custom = StoredState.Instance.GetRemoteBool("use_gdpr", true) && consentWindow && useCustomConsent;
        DebugOut(custom ? "GDPR -> YES" : "GDPR -> NO");
        if (consentWindow)
        {
            DebugOut("consent: the ads service asks for a prompt the game does not show; ads run without consent");
        }

        StartAds();
        Analytics.InitAttribution();
    }

    protected override void Start()
    {
        WireWindows();

        // The first use of StoredState creates it, fixing the first-start day.
        var stats = StoredState.Instance;
        stats.SetParam("init_ads_delay", 0.1f);

        MessageWindow?.Hide();

        // The window's Hide clears a finished bonus collection; before the bonus tray has loaded
        // that would throw the stored pieces away, so it is only switched off here.
        if (LevelCompleteWindow != null)
        {
            LevelCompleteWindow.Window?.HideNow();
            LevelCompleteWindow.GameObject.SetActive(false);
        }

        ShopWindow?.Show(false);
        MainMenu?.Show();
        Hud?.Hide();
        ShowBoard(false);

        Analytics.Initialize(false);
        SocialNetwork.Instance.InitSocial();

        Ads.RewardedClosedEarly -= OnVideoClosedEarly;
        Ads.RewardedClosedEarly += OnVideoClosedEarly;
        bool alreadyStarted = AdMediation.IsServiceStarted;
        Ads.InitComplete.Add(OnAdsInitialized);
        Ads.Init(AdKind.All, false);
        if (alreadyStarted)
        {
            // A second game screen in the same run: the service reported before this one existed.
            StartAds();
        }

        if (stats.GetParamInt("init_notifications_is", -1) == -1 && Context.Random.Range(0, 100) < NotificationsChance)
        {
            EnableNotifications();
        }

        stats.SetParam("init_notifications_is", 1);

        bool fromEditor = stats.GetTempVarInt("from_editor", 0) == 1;
        if (fromEditor)
        {
            stats.SetTempVar("from_editor", 0);
            MainMenu?.Hide();
            Hud?.Show();
            ShowBoard(true);
            int stage = stats.GetTempVarInt("editor_stage", 0);
            int level = stats.GetTempVarInt("editor_level", 0);
            stats.CurrentStage = stage;
            stats.SetCurrentLevel(level);
            PlayController?.Load(stage, level);
        }

        EditorControls?.SetActive(Context.App.IsDevelopment);
        UpdateHintCounter();
        if (GameServices.TakeProgressLoss() is { } loss)
        {
            ShowMessage(loss.Salvaged == 0
                ? Localization.Get("PROGRESS_LOST", "Your saved progress was damaged and could not be read. The game starts afresh.")
                : Localization.Get("PROGRESS_PARTLY_LOST", "Your saved progress was damaged. Some of it could not be read."));
        }

        if (fromEditor)
        {
            // The editor's level is played as it is, whatever the stage's lock or kind: entering
            // the stage as from the menu would show its unlock window or the menu instead.
            return;
        }

        int start = StartStage(stats);
        if (start == StageNumbers.Bonus)
        {
            // The last run ended in a daily puzzle or a bonus level: they are entered from the
            // menu only (the daily one through its countdown), never replayed at start-up.
            EnterMenu();
            return;
        }

        EnterStage(start);
    }

    /// <summary>Connects the windows' buttons to the flow, where the scene left them open.</summary>
    private void WireWindows()
    {
        if (MainMenu != null)
        {
            MainMenu.StageChosen ??= EnterStage;
        }

        if (LevelCompleteWindow != null)
        {
            LevelCompleteWindow.MenuClicked ??= OnMenuCompletePressed;
            LevelCompleteWindow.HintsChanged ??= UpdateHintCounter;
        }
    }

    /// <summary>Turns the reminder notifications on (their service is a later part of the game).</summary>
    partial void EnableNotifications();

    /// <summary>The stored current stage (a stored value that names no stage is mended by <see cref="StoredState.CurrentStage"/>).</summary>
    private static int StartStage(StoredState stats) => stats.CurrentStage;

    private void StartAds()
    {
        Ads.ShowBanner(true);
        Ads.Cache(AdKind.Rewarded);
        Ads.Cache(AdKind.Interstitial);
        ConsentLock?.SetActive(false);
    }
}
