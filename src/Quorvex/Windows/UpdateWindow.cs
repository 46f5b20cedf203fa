using System.Globalization;
using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The update prompt: opens on the way back to the menu when the remote settings of this run name
/// a newer published version, at most once in 20 hours, and sends the player to the store page.
/// </summary>
public sealed class UpdateWindow : Component
{
    /// <summary>Seconds before the prompt may come again (20 hours), across restarts.</summary>
    public const int ShowAgainSeconds = 72000;

    public const string TimerName = "update_window_show_tm";

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The update button; it pulses ten times after an opening.</summary>
    public SceneObject? UpdateButton;

    public UiWindow? Window { get; set; }

    /// <summary>"Version x.y.z" under the headline.</summary>
    public Text? VersionText { get; set; }

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>The game's store page is asked for.</summary>
    public event Action<string>? StorePageRequested;

    /// <summary>Opens the prompt when fresh remote settings name a newer version and it has not
    /// been shown in the last 20 hours; true when it opened.</summary>
    public bool CheckShow()
    {
        var stats = Services.State;
        if (!stats.IsRemoteSettingsUpdated)
        {
            return false;
        }

        string current = Context.App.Version;
        string published = stats.GetRemoteStr("version_current_android", current);
        if (CmpVersions(current, published) <= 0 || stats.GetTimer(TimerName) > 0)
        {
            return false;
        }

        Show(published);
        stats.SetTimer(TimerName, ShowAgainSeconds);
        return true;
    }

    /// <summary>
    /// 1 when <paramref name="newVer"/> is newer than <paramref name="curVer"/>, −1 when older, 0
    /// when equal. Major, minor and patch count in that order; further parts are not compared. A
    /// text with fewer than three parts, or whose first three are not all non-negative decimal
    /// integers, compares as 0 (the remote text is outside input, and no prompt is the safe answer).
    /// </summary>
    public static int CmpVersions(string? curVer, string? newVer)
    {
        if (!TryParse(curVer, out var current) || !TryParse(newVer, out var published))
        {
            return 0;
        }

        return Math.Sign(published.CompareTo(current));
    }

    public void Show(string? version = null)
    {
        WindowSwitch.Open(Window, GameObject);
        if (VersionText != null)
        {
            VersionText.Value = version == null ? string.Empty : Services.Text.Format("VERSION_N", "Version {0}", version);
        }

        if (UpdateButton?.GetComponent<EffectRunner>() is not { } fx)
        {
            return;
        }

        fx.ClearEffects();
        UpdateButton.Transform.LocalScale = System.Numerics.Vector3.One;
        fx.AddEffect(new Effect(0.1f, false));
        for (int i = 0; i < 10; i++)
        {
            fx.AddEffect(new ScaleEffect(1f, 1.15f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(1.15f, 0.96f, 0.1f, false));
            fx.AddEffect(new ScaleEffect(0.96f, 1f, 0.03f, false));
            fx.AddEffect(new Effect(1.1f, false));
        }
    }

    public void Hide() => WindowSwitch.Close(Window, GameObject);

    public void OnOkPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        Services.Analytics.SendEvent("WND_UPDATE_CLICK_OK", "day", Services.State.DaysFromStart());
        StorePageRequested?.Invoke(Services.Build.StorePageUrl());
        Hide();
    }

    public void OnCancelPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        Services.Analytics.SendEvent("WND_UPDATE_CLOSE", "day", Services.State.DaysFromStart());
        Hide();
    }

    private static bool TryParse(string? text, out (int Major, int Minor, int Patch) version)
    {
        version = default;
        if (text == null || text.Length > 64)
        {
            return false;
        }

        var span = text.AsSpan();
        Span<Range> parts = stackalloc Range[4];
        // A fourth part and beyond (a build number) is not compared, whatever it holds.
        if (span.Split(parts, '.') < 3
            || !int.TryParse(span[parts[0]], NumberStyles.None, CultureInfo.InvariantCulture, out int major)
            || !int.TryParse(span[parts[1]], NumberStyles.None, CultureInfo.InvariantCulture, out int minor)
            || !int.TryParse(span[parts[2]], NumberStyles.None, CultureInfo.InvariantCulture, out int patch))
        {
            return false;
        }

        version = (major, minor, patch);
        return true;
    }
}
