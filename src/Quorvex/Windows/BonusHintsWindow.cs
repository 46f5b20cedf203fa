using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The reward window that pays hints at two moments, as two instances: when a stage is finished
/// (its buttons go on into the next stage) and when a level of the bonus stage is solved, a bonus
/// level or a daily puzzle (its buttons go on with the one-more-bonus offer or the next level).
/// "Get" pays the remote count for free, "x2" twice that for a rewarded video.
/// </summary>
public sealed class BonusHintsWindow : Component
{
    public const string DefaultRemoteBonusKey = "bonus_hints_for_stage_";

    /// <summary>Hints a finished stage pays by default, and a bonus level.</summary>
    public const int StageHintsDefault = 5;

    public const int BonusHintsDefault = 3;

    /// <summary>The most hints one window pays for free, whatever the remote settings say.</summary>
    public const int MaxHints = 999;

    /// <summary>How often the two buttons pulse after an opening.</summary>
    public const int Pulses = 9;

    /// <summary>The window's own pop-in, past its size and back (its frame is set to it).</summary>
    public const float PopPeak = 1.2f;

    public const float PopGrow = 0.16f;

    public const float PopSettle = 0.09f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public string RemoteBonusKey = DefaultRemoteBonusKey;
    public SceneObject? GetButton;
    public SceneObject? X2Button;
    public Text? NumText;

    /// <summary>The stage window's hints well, hidden when the stage pays nothing.</summary>
    public SceneObject? Well;

    /// <summary>The stage window's name of the stage just finished and the line on what comes next.</summary>
    public Text? StageNameText;
    public Text? UpNextText;
    public Text? GetLabel;
    public Text? RibbonLabel;

    /// <summary>Stage names by index, for the stage window's texts.</summary>
    public IReadOnlyList<string> StageNames { get; set; } = [];

    public UiWindow? Window { get; set; }

    /// <summary>Whether this opening pays hints (get and x2); the stage window always opens after
    /// a finished stage, but pays only while the hints are paced to allow it.</summary>
    public bool RewardOffered { get; private set; } = true;

    /// <summary>The hint stock changed (the counter on the hint button follows).</summary>
    public event Action? HintsChanged;

    /// <summary>The stage-complete window's way on: the next stage (the menu after a daily puzzle).</summary>
    public event Action? StageContinued;

    /// <summary>The bonus-level-complete window's way on; true after the x2 video, when neither the
    /// one-more-bonus offer nor an interstitial comes first.</summary>
    public event Action<bool>? BonusContinued;

    /// <summary>A message for the player ("You got 6 hints!").</summary>
    public event Action<string>? MessageShown;

    /// <summary>The bonus-level-complete instance: its buttons pay the bonus level's count, and it
    /// shows that count rather than the stage's.</summary>
    public bool IsBonusWindow { get; set; }

    /// <summary>The badge and the ribbon take the colours of the stage just finished (the bonus
    /// stage's for the bonus-level window).</summary>
    public WindowSkin Skin { get; } = new();

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>The number of hints for index <paramref name="stage"/>: the remote int of this
    /// window's prefix and the index, or <paramref name="def"/>. A remote value is kept within
    /// 0…<see cref="MaxHints"/>: a negative one would take hints away, a huge one overflow the stock.</summary>
    public int GetCountStageBonusHints(int stage, int def) =>
        Math.Clamp(Services.State.GetRemoteInt(RemoteBonusKey + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), def), 0, MaxHints);

    /// <summary>What the buttons of this window pay for free (x2 pays twice as many).</summary>
    public int HintsPaid()
    {
        var stats = Services.State;
        return IsBonusWindow ? GetCountStageBonusHints(stats.BonusLevel, BonusHintsDefault) : GetCountStageBonusHints(stats.CurrentStage, StageHintsDefault);
    }

    /// <summary>Whether the stage-complete window may pay hints after <paramref name="stage"/>:
    /// hints to pay, and, except after a daily puzzle, only for the first few paid videos of a
    /// player and while the stock is still small.</summary>
    public bool CanShow(int stage)
    {
        if (stage == StageNumbers.Bonus)
        {
            return GetCountStageBonusHints(StageNumbers.Bonus, StageHintsDefault) > 0;
        }

        var stats = Services.State;
        return GetCountStageBonusHints(stage, StageHintsDefault) > 0
            && stats.RewardedCount < stats.GetRemoteInt("bonus_hints_rewards_max", 3)
            && stats.NumHints < stats.GetRemoteInt("bonus_hints_count_max", 10);
    }

    public void Show() => Show(reward: true);

    /// <summary>The stage window as the daily puzzle's own: its date, that today's puzzle is
    /// solved, the countdown to the next one, and the day's hints (x2 for a video), paid once here.</summary>
    public bool IsDaily { get; private set; }

    public void ShowDaily()
    {
        IsDaily = true;
        Show(reward: true);
    }

    /// <summary>Opens the window; without <paramref name="reward"/> the stage window celebrates the
    /// stage and goes on, with no hints and no video to offer.</summary>
    public void Show(bool reward)
    {
        if (IsOpen)
        {
            // A second hand-over for the same finish must not count an opening twice.
            Context.Log.Debug("bonus hints: already open, Show ignored");
            return;
        }

        Services.Sounds.Play("hint_use");
        var stats = Services.State;
        Skin.Apply(IsBonusWindow ? StageNumbers.Bonus : IsDaily ? StageSkins.DailySkin : stats.CurrentStage);
        RewardOffered = reward || IsBonusWindow;
        LayOut();
        WindowSwitch.Open(Window, GameObject);

        QueuePulses(X2Button, 0.5f);
        QueuePulses(GetButton, 1.2f);
        stats.IncrementParam("bonus_hints_shown_count", 1);
        NumText?.SetNumber(HintsPaid());
    }

    /// <summary>Stage-complete window, free: the hints, then the next stage.</summary>
    public void OnGetPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        var stats = Services.State;
        bool paid = RewardOffered;
        if (paid)
        {
            stats.NumHints += GetCountStageBonusHints(stats.CurrentStage, StageHintsDefault);
            HintsChanged?.Invoke();
        }

        StageContinued?.Invoke();
        Close();
        if (paid)
        {
            SendEvent("BONUS_HINTS_GET");
        }
    }

    /// <summary>Stage-complete window, x2: a rewarded video, then twice the hints and the next stage.</summary>
    public void OnRewardPressed()
    {
        if (IsOpen && RewardOffered)
        {
            ShowVideo(CompleteX2);
        }
    }

    /// <summary>Bonus-level-complete window, free: the hints, then one more bonus level if it may
    /// be offered, else an interstitial and the next level.</summary>
    public void OnGetBonusPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        var stats = Services.State;
        stats.NumHints += GetCountStageBonusHints(stats.BonusLevel, BonusHintsDefault);
        HintsChanged?.Invoke();
        BonusContinued?.Invoke(false);
        Close();
        SendEvent("BONUS_HINTS_GET");
    }

    /// <summary>Bonus-level-complete window, x2: a rewarded video, then twice the hints and the next level.</summary>
    public void OnRewardBonusPressed()
    {
        if (IsOpen)
        {
            ShowVideo(CompleteBonusX2);
        }
    }

    /// <summary>The stage-complete video's reward.</summary>
    public void CompleteX2(int value)
    {
        _ = value;
        PayDouble(GetCountStageBonusHints(Services.State.CurrentStage, StageHintsDefault), StageContinued, null);
    }

    /// <summary>The bonus-level-complete video's reward; no one-more-bonus offer and no interstitial on this way.</summary>
    public void CompleteBonusX2(int value)
    {
        _ = value;
        PayDouble(GetCountStageBonusHints(Services.State.BonusLevel, BonusHintsDefault), () => BonusContinued?.Invoke(true), "BONUS_HINTS_REWARDED_X2_BONUS");
    }

    public string HintsMessage(int n) => Services.Text.Format("YOU_GOT_HINTS", "You got {0} hints!", n);

    /// <summary>Switches the window off; the flow has already moved on under it.</summary>
    public void Close()
    {
        WindowSwitch.Close(Window, GameObject);
        IsDaily = false;
    }

    /// <summary>The daily window's headline, ribbon and line under it.</summary>
    public string Headline() => IsDaily ? DailyDate.Today(Services) : StageName(Services.State.CurrentStage);

    public string RibbonText() => IsDaily ? Services.Text.Get("DAILY_SOLVED", "TODAY'S PUZZLE SOLVED") : Services.Text.Get("STAGE_COMPLETE", "STAGE COMPLETE");

    public string NextLine() => IsDaily ? NextDaily() : UpNext(Services.State.CurrentStage);

    private int _shownLeft = -1;

    private string NextDaily()
    {
        int left = Services.Daily.SecondsLeft();
        _shownLeft = left;
        Span<char> buf = stackalloc char[16];
        int n = DailyWidget.FormatCountdown(left, buf);
        return Services.Text.Format("DAILY_PUZZLE_NEXT_IN", "Next puzzle in {0}", new string(buf[..n]));
    }

    protected override void Update()
    {
        // The countdown to the next daily puzzle runs while the window is open.
        if (IsDaily && UpNextText != null && Services.Daily.SecondsLeft() != _shownLeft)
        {
            UpNextText.Value = NextDaily();
        }
    }

    /// <summary>
    /// Twice <paramref name="n"/> hints for a watched video, then the way on. The reward is the
    /// player's in any case; the flow goes on only from the open window. <paramref name="extraEvent"/>
    /// is sent before the common one.
    /// </summary>
    private void PayDouble(int n, Action? goOn, string? extraEvent)
    {
        var stats = Services.State;
        n *= 2;
        stats.RewardedCount += 1;
        stats.NumHints += n;
        HintsChanged?.Invoke();
        if (IsOpen && goOn != null)
        {
            goOn();
            Close();
        }

        MessageShown?.Invoke(HintsMessage(n));
        if (extraEvent != null)
        {
            SendEvent(extraEvent);
        }

        SendEvent("BONUS_HINTS_REWARDED_X2");
        Services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "x2_hints");
        stats.IncrementParam("bonus_hints_rewards_count", 1);
    }

    private void ShowVideo(Action<int> reward)
    {
        Services.Sounds.Play("click");
        if (!Services.Ads.ShowRewardedVideo(reward))
        {
            Context.Log.Debug("NO_REWARDED (bonus hints x2)");
        }
    }

    /// <summary>The stage window's name of the finished stage and what comes next.</summary>
    public string StageName(int stage)
    {
        string name = stage >= 0 && stage < StageNames.Count ? StageNames[stage] : string.Empty;
        return Services.Text.Translate(name) ?? name;
    }

    /// <summary>"Next up: Seaside", or, after the last stage, that every stage is done.</summary>
    public string UpNext(int stage)
    {
        int next = stage + 1;
        return next <= StageNumbers.LastOrdinary && next < StageNames.Count
            ? Services.Text.Format("UP_NEXT", "Next up: {0}", StageName(next))
            : Services.Text.Get("ALL_STAGES_DONE", "You have finished every stage!");
    }

    /// <summary>The stage window with or without its reward: the well and x2 go, the get button
    /// becomes a centred "continue", and the portrait panel closes up around what is left (the
    /// landscape one keeps its size, the button centred in its half). Done again when the window
    /// turns between portrait and landscape.</summary>
    /// <summary>The panel and the parts the landscape arrangement moves.</summary>
    internal List<RectTransform> LandscapeParts { get; } = [];

    internal void LayOut()
    {
        if (IsBonusWindow)
        {
            return;
        }

        Refresh(StageNameText);
        Refresh(RibbonLabel);
        Refresh(UpNextText);
        Refresh(GetLabel);
        Well?.SetActive(RewardOffered);
        X2Button?.SetActive(RewardOffered);

        // Without its reward a landscape window would leave its right half empty: it stands as in
        // portrait, words over the button.
        var layout = GameObject.GetComponent<OrientationLayout>();
        bool wide = layout is { Landscape: true } && RewardOffered;
        if (layout is { Landscape: true })
        {
            foreach (var part in LandscapeParts)
            {
                layout.Apply(part, wide);
            }
        }

        float middle = wide ? BonusHintsBuilder.LandscapeSize.X / 4f : 0f;
        if (GetButton?.GetComponent<Button>() is { } get)
        {
            get.Rect.Place(get.Rect.AnchorMin, new System.Numerics.Vector2(middle + (RewardOffered ? -204 : 0), get.Transform.LocalPosition.Y), get.Rect.SizeDelta);
        }

        if (Window != null && !wide)
        {
            var panel = Window.Panel;
            panel.Place(panel.AnchorMin, new System.Numerics.Vector2(panel.Transform.LocalPosition.X, panel.Transform.LocalPosition.Y),
                RewardOffered ? BonusHintsBuilder.PanelSize : BonusHintsBuilder.PanelSize with { Y = BonusHintsBuilder.PanelSize.Y - BonusHintsBuilder.WellRoom });
        }
    }

    private static void Refresh(Text? text) => text?.GameObject.GetComponent<LocalizedText>()?.Refresh();

    /// <summary>Nine pulses after a first wait, appended to what the button's runner still holds.</summary>
    private static void QueuePulses(SceneObject? button, float wait)
    {
        if (button == null)
        {
            return;
        }

        var fx = EffectRunner.Of(button);
        for (int i = 0; i < Pulses; i++)
        {
            fx.AddEffect(new Effect(wait, false));
            fx.AddEffect(new ScaleEffect(1f, 1.2f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(1.2f, 0.9f, 0.16f, false));
            fx.AddEffect(new ScaleEffect(0.9f, 1f, 0.1f, false));
            fx.AddEffect(new Effect(2f, false));
        }
    }

    /// <summary>The stage, level and day after the flow went on, so they describe where the player now is.</summary>
    private void SendEvent(string name)
    {
        var stats = Services.State;
        int stage = stats.CurrentStage;
        Services.Analytics.SendEvent(name, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
