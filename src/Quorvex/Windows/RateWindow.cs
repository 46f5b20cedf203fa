using Quorvex.App;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Asks for a rating of one to five stars; five-star raters are sent to the store page. It comes
/// at most three times, at least twelve hours apart, and never again once the player has rated.
/// </summary>
public sealed class RateWindow : Component
{
    /// <summary>Seconds before the window may come again (12 hours).</summary>
    public const int PauseSeconds = 43200;

    public const string TimerName = "rateus_t";

    public const string ShownKey = "rateus_is_showed";

    /// <summary>How the body grows in, past its size and back (the frame pops its panel, the body, so).</summary>
    public const float PopPeak = 1.1f;

    public const float PopGrow = 0.15f;

    public const float PopSettle = 0.06f;

    /// <summary>The opacity of a star not chosen.</summary>
    public const float DimStar = 0.3f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The window's body, animated when it opens.</summary>
    public SceneObject? Core;

    /// <summary>Its children are the five stars, in order; each holds the star's graphic.</summary>
    public SceneObject? Stars;

    /// <summary>Made pressable once a star is chosen.</summary>
    public Button? RateUsButton;

    public int StarsRate;

    public UiWindow? Window { get; set; }

    /// <summary>The colour of a chosen star; one not chosen takes it at <see cref="DimStar"/> opacity.</summary>
    public Color StarColor { get; set; } = Color.White;

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>The game's store page is asked for.</summary>
    public event Action<string>? StorePageRequested;

    /// <summary>Not within 12 hours of the last showing and not after the third (or after a rating);
    /// then, unless <paramref name="force"/>, only once the player has completed enough levels.</summary>
    public bool CanShow(bool force)
    {
        var stats = Services.State;
        bool blocked = stats.HasTimer(TimerName) || stats.GetParamInt(ShownKey, 0) > 2;
        if (blocked)
        {
            return false;
        }

        return force || stats.LevelComplete >= stats.GetRemoteInt("inapp_rate_level_android", 0);
    }

    public void Show()
    {
        var stats = Services.State;
        WindowSwitch.Open(Window, GameObject);
        stats.IncrementParam(ShownKey, 1);
        stats.SetTimer(TimerName, PauseSeconds);

        // Every showing asks afresh.
        StarsRate = 0;
        EnableStars(0);
        if (RateUsButton != null)
        {
            RateUsButton.Interactable = false;
        }
    }

    public void Hide() => WindowSwitch.Close(Window, GameObject);

    /// <summary>A star pressed: <paramref name="star"/> counts from 1.</summary>
    public void OnStarPressed(int star)
    {
        if (!IsOpen)
        {
            return;
        }

        Services.Sounds.Play("click");
        StarsRate = star;
        if (RateUsButton != null)
        {
            RateUsButton.Interactable = true;
        }

        EnableStars(star);
    }

    /// <summary>The first <paramref name="star"/> stars opaque, the others faint.</summary>
    public void EnableStars(int star)
    {
        var stars = Stars?.Transform;
        if (stars == null)
        {
            return;
        }

        for (int i = 0; i < stars.ChildCount; i++)
        {
            if (StarGraphic(stars.GetChild(i).GameObject) is { } graphic)
            {
                graphic.Color = StarColor with { A = i < star ? 1f : DimStar };
            }
        }
    }

    public void OnClosePressed()
    {
        if (!IsOpen)
        {
            return;
        }

        Services.Analytics.SendEvent("RATE_WND_CLICK_CLOSE", "level", Services.State.LevelComplete);
        Hide();
    }

    /// <summary>Rates: five stars open the store page; any rating ends the window for good.</summary>
    public void OnRateUsPressed()
    {
        if (!IsOpen || StarsRate <= 0)
        {
            return;
        }

        Hide();
        if (StarsRate == 5)
        {
            StorePageRequested?.Invoke(Services.Build.StorePageUrl());
        }

        var stats = Services.State;
        Services.Analytics.SendEvent("RATE_WND_RATE_US", "level", stats.LevelComplete, "stars", StarsRate);
        Services.TypedAnalytics.SendEvent("click_rate_us", "stars", StarsRate);
        stats.IncrementParam(ShownKey, 10);
    }

    private static Graphic? StarGraphic(SceneObject star) =>
        star.GetComponent<Button>()?.TargetGraphic ?? star.GetComponentInChildren<Graphic>();
}
