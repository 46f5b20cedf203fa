using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The strip of controls shown while a level is played: the caption with the stage's name, the
/// stage's progress bar, the hint buttons and the ten-hints sticker, a time-limited offer made once
/// per installation under which the next hint video pays ten hints.
/// </summary>
public sealed class Hud : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public SceneObject? StickerX10;
    public SceneObject? ProgressBar;
    public Text? LevelCaption;
    public Image? ProgressTop;
    public Image? ProgressBG;
    public Image? ProgressShadow;

    private Text? _stickerText;
    private Vector3 _captionHome;
    private Vector3 _barHome;
    private bool _homesKnown;
    private int _screenVersion = -1;

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>The skin the HUD wears for the level on the board when it is not the current
    /// stage's (a bonus level's, the daily puzzle's); null: the current stage's.</summary>
    public int? SkinOverride { get; set; }

    public int SkinStage => SkinOverride ?? Services.State.CurrentStage;

    /// <summary>A HUD button was pressed: the flow does what it asks for.</summary>
    public event Action<HudAction>? ActionPressed;

    public void Raise(HudAction action) => ActionPressed?.Invoke(action);

    /// <summary>Whether captions carry the stage and level index: a development aid, so only in the
    /// development environment (a desktop player is not a developer).</summary>
    public bool ShowIndexInCaption => Context.App.IsDevelopment;

    public void Show()
    {
        GameObject.SetActive(true);
        if (_homesKnown && _screenVersion != Context.Screen.Version)
        {
            PlaceCaption();
        }

        var stats = Services.State;
        int stage = stats.CurrentStage;
        int global = Services.Levels.CalcLevelGlobal(stage, stats.GetCurrentLevel());
        if (Services.Ads.HasRewardedVideo() && stage != StageNumbers.Bonus && global >= stats.GetRemoteInt("sticker_x10_level", 100) &&
            stats.RewardedCount <= stats.GetRemoteInt("sticker_x10_rewards_max", 2) && stats.GetParamInt("sticker_x10_shown", 0) == 0)
        {
            stats.SetParam("sticker_x10_shown", 1);
            stats.SetTimer("sticker_x10", stats.GetRemoteInt("sticker_x10_timer", 3600));
            Services.Analytics.SendEvent("STICKER_X10_SHOW", "day", stats.DaysFromStart());
        }

        int t = stats.GetTimer("sticker_x10");
        StickerX10?.SetActive(t > 0);
        CancelInvoke(nameof(HideSticker));
        if (t > 0)
        {
            Invoke(HideSticker, t);
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetLevelCaption(string name, int stage, int level, int maxLevels)
    {
        var translated = Services.Text.Translate(name);
        if (!string.IsNullOrEmpty(translated))
        {
            name = translated;
        }

        if (ShowIndexInCaption)
        {
            // Numbered as the stage menu and the editor number them, from 1.
            name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} · stage {stage + 1}, level {level + 1}");
        }

        if (LevelCaption != null)
        {
            LevelCaption.Value = name;
        }

        if (ProgressTop != null)
        {
            ProgressTop.FillAmount = maxLevels <= 0 ? 1f : level / (float)maxLevels;
        }
    }

    public void UpdateTimerX10()
    {
        if (StickerX10 == null || !StickerX10.ActiveSelf)
        {
            return;
        }

        int t = Services.State.GetTimer("sticker_x10");
        _stickerText ??= StickerX10.GetComponentInChildren<Text>();
        if (t <= 0 || _stickerText == null)
        {
            return;
        }

        Span<char> buf = stackalloc char[12];
        int n = Countdown(t, buf);
        _stickerText.SetChars(buf[..n]);
    }

    /// <summary>Writes "mm:ss" (minutes may exceed 59) into <paramref name="buf"/>; returns the length.</summary>
    public static int Countdown(int seconds, Span<char> buf)
    {
        seconds = Math.Max(0, seconds);
        (seconds / 60).TryFormat(buf, out int a, "00", System.Globalization.CultureInfo.InvariantCulture);
        buf[a] = ':';
        (seconds % 60).TryFormat(buf[(a + 1)..], out int b, "00", System.Globalization.CultureInfo.InvariantCulture);
        return a + 1 + b;
    }

    public void HideSticker() => StickerX10?.SetActive(false);

    /// <summary>How far the caption and the stage bar sit below their place in the layout now, in
    /// canvas units: lower on tall screens, and always below the banner.</summary>
    public float CaptionShift { get; private set; }

    protected override void Start() => PlaceCaption();

    protected override void Update()
    {
        if (_screenVersion != Context.Screen.Version)
        {
            PlaceCaption();
        }

        UpdateTimerX10();
    }

    /// <summary>Puts the caption and the bar below the banner, and lower on tall portrait screens; done
    /// again on every change of the window's size, from where the layout put them.</summary>
    private void PlaceCaption()
    {
        _screenVersion = Context.Screen.Version;
        if (!_homesKnown)
        {
            _captionHome = LevelCaption?.Transform.LocalPosition ?? Vector3.Zero;
            _barHome = ProgressBar?.Transform.LocalPosition ?? Vector3.Zero;
            _homesKnown = true;
        }

        var screen = Context.Screen;
        var app = Context.App;
        float scale = ScreenLayout.HudScale(screen.Width, screen.Height, app.IsMobilePlatform, app.IsDevelopment);
        // The landscape bar sits under the banner already: its canvas leaves the banner's strip free.
        CaptionShift = ScreenLayout.IsLandscape(screen.Width, screen.Height)
            ? 0f
            : ScreenLayout.CaptionTopUnits(screen.Width, screen.Height, scale, ScreenLayout.TopInset(screen.Width, screen.Height, Services.AdNetwork != null)) - ScreenLayout.CaptionTop;
        var down = new Vector3(0, -CaptionShift, 0);
        if (LevelCaption != null)
        {
            LevelCaption.Transform.LocalPosition = _captionHome + down;
        }

        if (ProgressBar != null)
        {
            ProgressBar.Transform.LocalPosition = _barHome + down;
        }
    }
}
