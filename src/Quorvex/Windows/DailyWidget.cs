using System.Numerics;
using System.Text.Json;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The daily puzzle's widget in the main menu: locked until the first stage is finished, then a
/// pulsing play button, or while the countdown runs its time left and, when a video was ready at
/// the last four-second check and today's early openings are not used up, the early-play button.
/// Its steady frames allocate nothing: the countdown is written into the text's own buffer and
/// the pulse reuses its effects.
/// </summary>
public sealed class DailyWidget : Component
{
    /// <summary>Seconds between the checks whether a rewarded video is ready.</summary>
    public const float RewardedCheck = 4f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public SceneObject? PlayButton;
    public SceneObject? LockButton;
    public SceneObject? TimerButton;
    public SceneObject? FreeButton;
    public Text? TimerText;
    public EffectRunner? PlayEffects;
    public bool HasRewarded;

    /// <summary>The line under the title: what the state means to the player.</summary>
    public Text? StatusText;

    /// <summary>The status line's width beside the play and video buttons, and beside the lock.</summary>
    public const float StatusWidth = 420f;

    public const float LockedStatusWidth = 610f;

    private readonly Effect _pulseWait = new(0.2f);
    private readonly ScaleEffect _pulseUp = new(1f, 1.2f, 0.2f, false);
    private readonly ScaleEffect _pulseDown = new(1.2f, 0.96f, 0.2f, false);
    private readonly ScaleEffect _pulseBack = new(0.96f, 1f, 0.1f, false);
    private readonly Effect _pulseRest = new(2f);
    private int _shownSeconds = int.MinValue;

    // The language the status texts were last read in; a change reads them again and rewrites the line.
    private int _textsVersion = -1;
    private bool _statusStale;

    /// <summary>The state shown now; <see cref="DailyState.None"/> before the first frame.</summary>
    public DailyState State { get; private set; } = DailyState.None;

    /// <summary>The status line's text for each state; the unavailable state shows the lock too.</summary>
    public string LockedText { get; set; } = "Finish the first stage to unlock";

    public string PlayText { get; set; } = "A new puzzle is ready!";

    public string CountdownText { get; set; } = "Next puzzle in";

    public string OfferText { get; set; } = string.Empty;

    public string UnavailableText { get; set; } = "No daily puzzle today";

    /// <summary>Reads the status texts in the current language; run again whenever it changes.</summary>
    public Action? ReadTexts { get; set; }

    /// <summary>Where the countdown sits (its local position): in the button's place, or on the
    /// status line while the early-play button takes that place.</summary>
    public Vector2 TimerAtButton { get; set; }

    public Vector2 TimerAtStatus { get; set; }

    /// <summary>
    /// The countdown as shown: "hh:mm:ss" from one hour up (hours with at least two digits),
    /// "mm:ss" below. Returns the number of characters written to <paramref name="buf"/> (at least 16 long).
    /// </summary>
    public static int FormatCountdown(int left, Span<char> buf)
    {
        left = Math.Max(0, left);
        int n = 0;
        if (left >= 3600)
        {
            n = Two(left / 3600, buf);
            buf[n++] = ':';
        }

        n += Two((left / 60) % 60, buf[n..]);
        buf[n++] = ':';
        n += Two(left % 60, buf[n..]);
        return n;
    }

    /// <summary>Play (or the lock): the flow opens the day's puzzle, or says why it is locked.</summary>
    public event Action? PlayPressed;

    /// <summary>Play now: the flow shows the video that opens the next puzzle early.</summary>
    public event Action? FreePressed;

    public void OnPlayPressed() => PlayPressed?.Invoke();

    public void OnFreePressed() => FreePressed?.Invoke();

    public void UpdateRewarded()
    {
        if (Services.Daily.SecondsLeft() > 0)
        {
            HasRewarded = Services.Ads.HasRewardedVideo();
        }
    }

    /// <summary>The widget's part of the automation state.</summary>
    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject("daily");
        json.WriteString("state", StateName(State));
        bool counting = State is DailyState.Countdown or DailyState.CountdownOffer;
        json.WriteString("countdown", counting && TimerText != null ? TimerText.Value : string.Empty);
        json.WriteString("status", StatusText != null && StatusText.GameObject.ActiveSelf ? StatusText.Value : string.Empty);
        json.WriteBoolean("hasRewarded", HasRewarded);
        UiState.WriteButtons(json, GameObject);
        json.WriteEndObject();
    }

    public static string StateName(DailyState state) => state switch
    {
        DailyState.Locked => "locked",
        DailyState.Play => "play",
        DailyState.Countdown => "countdown",
        DailyState.CountdownOffer => "countdown_offer",
        DailyState.Unavailable => "unavailable",
        _ => "none",
    };

    protected override void Start()
    {
        PlayEffects = PlayButton?.GetComponent<EffectRunner>();
        InvokeRepeating(UpdateRewarded, RewardedCheck, RewardedCheck);
    }

    /// <summary>The card's title; with the card itself, it makes room when the status line takes two lines.</summary>
    public Text? TitleText;

    public RectTransform? Card;

    /// <summary>Whether the status line is laid out on two lines now (it did not fit on one at the smallest text size).</summary>
    public bool StatusOnTwoLines { get; private set; }

    /// <summary>Of the margin under the card, how much a card grown for two lines may take.</summary>
    public const float BottomRoom = 28f;

    private int _laidOutScreen = -1;
    private string? _laidOutStatus;
    private float _cardHeight = -1f;
    private float _cardY;
    private float _titleY;
    private float _statusY;

    protected override void LateUpdate()
    {
        if (StatusText == null || Card == null || TitleText == null)
        {
            return;
        }

        string status = StatusText.GameObject.ActiveSelf ? StatusText.Value : string.Empty;
        if (_laidOutScreen == Context.Screen.Version && ReferenceEquals(status, _laidOutStatus) && _cardHeight > 0)
        {
            return;
        }

        if (_cardHeight < 0)
        {
            _cardHeight = Card.SizeDelta.Y;
            _cardY = Card.Transform.LocalPosition.Y;
            _titleY = TitleText.Transform.LocalPosition.Y;
            _statusY = StatusText.Transform.LocalPosition.Y;
        }

        _laidOutScreen = Context.Screen.Version;
        _laidOutStatus = status;

        // The text as drawn: at its size on screen, held at the floor, against its box's width.
        var m = StatusText.Transform.LocalToWorld;
        float scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        if (scale <= 1e-6f)
        {
            return;
        }

        float px = MathF.Max(StatusText.FontSize * scale, Text.MinPixelSize);
        float width = 0;
        foreach (char c in status)
        {
            width += Context.TextMeasurer.Advance(StatusText.Font, px, c);
        }

        StatusOnTwoLines = width > StatusText.Rect.SizeDelta.X * scale;

        // Two lines need one line's height more: the card grows by it, first into the margin under
        // it, then upward; the title keeps to the card's top, the two lines follow right under it.
        float line = px * StatusText.LineSpacing / scale;
        float grow = StatusOnTwoLines ? line + 8f : 0f;
        float down = MathF.Min(grow, BottomRoom);
        float centre = (grow / 2) - down;
        Card.Place(Card.AnchorMin, new System.Numerics.Vector2(Card.Transform.LocalPosition.X, _cardY + centre), Card.SizeDelta with { Y = _cardHeight + grow }, Card.Pivot);
        float titleY = _titleY + (grow / 2);
        var title = TitleText.Transform.LocalPosition;
        TitleText.Transform.LocalPosition = title with { Y = titleY };
        var at = StatusText.Transform.LocalPosition;
        StatusText.Transform.LocalPosition = at with { Y = StatusOnTwoLines ? titleY - (_titleY - _statusY) - (line / 2) + 2f : _statusY };
        StatusText.Rect.SizeDelta = StatusText.Rect.SizeDelta with { Y = StatusOnTwoLines ? (2 * line) + 4f : 54f };
    }

    protected override void Update()
    {
        var daily = Services.Daily;
        if (_textsVersion != Services.Text.Version)
        {
            _textsVersion = Services.Text.Version;
            ReadTexts?.Invoke();
            _statusStale = true;
        }

        if (!daily.IsUnlocked() || daily.Unavailable)
        {
            Show(LockButton, true);
            Show(PlayButton, false);
            Show(TimerButton, false);
            Show(FreeButton, false);
            SetState(daily.Unavailable && daily.IsUnlocked() ? DailyState.Unavailable : DailyState.Locked);
            return;
        }

        int left = daily.SecondsLeft();
        bool free = HasRewarded && daily.HasFreeLeft();
        Show(TimerButton, left > 0);
        Show(FreeButton, left > 0 && free);
        Show(PlayButton, left <= 0);
        Show(LockButton, false);
        if (left <= 0)
        {
            SetState(DailyState.Play);
            if (PlayEffects != null && !PlayEffects.HasEffects())
            {
                QueuePulse(PlayEffects);
            }

            return;
        }

        SetState(free ? DailyState.CountdownOffer : DailyState.Countdown);
        if (PlayEffects != null)
        {
            PlayEffects.ClearEffects();

            // A pulse cut short must not leave the button grown for its next appearance.
            if (PlayButton != null && PlayButton.Transform.LocalScale != Vector3.One)
            {
                PlayButton.Transform.LocalScale = Vector3.One;
            }
        }

        if (TimerText != null && left != _shownSeconds)
        {
            _shownSeconds = left;
            Span<char> buf = stackalloc char[16];
            TimerText.SetChars(buf[..FormatCountdown(left, buf)]);
        }
    }

    private static int Two(int value, Span<char> buf)
    {
        value.TryFormat(buf, out int n, "00", System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    private static void Show(SceneObject? obj, bool on)
    {
        if (obj != null && obj.ActiveSelf != on)
        {
            obj.SetActive(on);
        }
    }

    private void QueuePulse(EffectRunner fx)
    {
        _pulseRest.EffectTime = Context.Random.Range(2f, 7f);
        foreach (var step in (ReadOnlySpan<Effect>)[_pulseWait, _pulseUp, _pulseDown, _pulseBack, _pulseRest])
        {
            step.Rewind();
            fx.AddEffect(step);
        }
    }

    private void SetState(DailyState state)
    {
        if (state == State && !_statusStale)
        {
            return;
        }

        _statusStale = false;
        State = state;
        if (StatusText != null)
        {
            string text = state switch
            {
                DailyState.Play => PlayText,
                DailyState.Countdown => CountdownText,
                DailyState.CountdownOffer => OfferText,
                DailyState.Unavailable => UnavailableText,
                _ => LockedText,
            };
            StatusText.Value = text;
            StatusText.GameObject.SetActive(text.Length > 0);

            // Beside the small lock the line may reach further than beside the play buttons.
            var rect = StatusText.Rect;
            float width = state == DailyState.Locked ? LockedStatusWidth : StatusWidth;
            if (rect.SizeDelta.X != width)
            {
                rect.Place(rect.AnchorMin, new System.Numerics.Vector2(rect.Transform.LocalPosition.X, rect.Transform.LocalPosition.Y), rect.SizeDelta with { X = width }, rect.Pivot);
            }
        }

        if (TimerButton != null)
        {
            var at = state == DailyState.CountdownOffer ? TimerAtStatus : TimerAtButton;
            TimerButton.Transform.LocalPosition = new Vector3(at, TimerButton.Transform.LocalPosition.Z);
        }
    }
}
