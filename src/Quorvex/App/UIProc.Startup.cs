using Quorvex.Core;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>Start-up of the game screen and the ads service's report that it has started.</summary>
public partial class UIProc
{
    /// <summary>Draws 0…99 below this on a first start turn the reminders on.</summary>
    public const int NotificationsChance = 55;

    /// <summary>
    /// The consent step when the player accepts: reports the consent, then starts the ads. The
    /// start-up itself never calls this: it reports no consent on the player's behalf.
    /// </summary>
    public void onGDPR_Accept()
    {
        ADs.UserConsent(true);
        StartAds();
    }

    /// <summary>
    /// Run once when the ads service has started. <paramref name="wndGDPR"/> says whether a
    /// consent prompt applies to this player; the game has no prompt of its own, so ads start
    /// without a consent either way (a prompt that applies is logged), and the attribution
    /// service starts.
    /// </summary>
    public void InitADS_Complete(bool wndGDPR, bool useCustomGDPR)
    {
        bool custom = Stats.Instance.GetRemoteBool("use_gdpr", true) && wndGDPR && useCustomGDPR;
        DebugOut(custom ? "GDPR -> YES" : "GDPR -> NO");
        if (wndGDPR)
        {
            DebugOut("consent: the ads service asks for a prompt the game does not show; ads run without consent");
        }

        StartAds();
        Analytics.InitAttribution();
    }

    protected override void Start()
    {
        WireWindows();

        // The first use of Stats creates it, fixing the first-start day.
        var stats = Stats.Instance;
        stats.SetParam("init_ads_delay", 0.1f);

        m_wndMsg?.Hide();

        // The window's Hide clears a finished bonus collection; before the bonus tray has loaded
        // that would throw the stored pieces away, so it is only switched off here.
        if (m_wndNext != null)
        {
            m_wndNext.Window?.HideNow();
            m_wndNext.GameObject.SetActive(false);
        }

        m_wndShop?.Show(false);
        m_wndMain?.Show();
        m_gameUI?.Hide();
        ShowBoard(false);

        Analytics.Initialize(false);
        SocialMan.Instance.InitSocial();

        ADs.RewardedClosedEarly -= OnVideoClosedEarly;
        ADs.RewardedClosedEarly += OnVideoClosedEarly;
        bool alreadyStarted = ADs_Mediation.IsServiceStarted;
        ADs._InitComplete.Add(InitADS_Complete);
        ADs.Init(ADType.All, false);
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
            m_wndMain?.Hide();
            m_gameUI?.Show();
            ShowBoard(true);
            int stage = stats.GetTempVarInt("editor_stage", 0);
            int level = stats.GetTempVarInt("editor_level", 0);
            stats.CurrentStage = stage;
            stats.SetCurrentLevel(level);
            m_field?.Load(stage, level);
        }

        m_editorUI?.SetActive(Context.App.IsDevelopment);
        UpdateHintCounter();
        if (GameServices.TakeProgressLoss() is { } loss)
        {
            ShowMsg(loss.Salvaged == 0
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
        if (start == Game.BonusStage)
        {
            // The last run ended in a daily puzzle or a bonus level: they are entered from the
            // menu only (the daily one through its countdown), never replayed at start-up.
            EnterMenu();
            return;
        }

        onClickStage(start);
    }

    /// <summary>Connects the windows' buttons to the flow, where the scene left them open.</summary>
    private void WireWindows()
    {
        if (m_wndMain != null)
        {
            m_wndMain.StageChosen ??= onClickStage;
        }

        if (m_wndNext != null)
        {
            m_wndNext.MenuClicked ??= onClickMenuComplete;
            m_wndNext.HintsChanged ??= UpdateHintCounter;
        }
    }

    /// <summary>Turns the reminder notifications on (their service is a later part of the game).</summary>
    partial void EnableNotifications();

    /// <summary>The stored current stage (a stored value that names no stage is mended by <see cref="Stats.CurrentStage"/>).</summary>
    private static int StartStage(Stats stats) => stats.CurrentStage;

    private void StartAds()
    {
        ADs.ShowBanner(true);
        ADs.Cache(ADType.Rewarded);
        ADs.Cache(ADType.Interstitial);
        m_imgGDPRLock?.SetActive(false);
    }
}
