using Quorvex.Engine;
using Quorvex.Services;
using Quorvex.Services.Desktop;

namespace Quorvex.Flow;

/// <summary>
/// The update and rate prompts and the menu's rate and share buttons: the ways the game sends the
/// player to its store page or lets them pass it on.
/// </summary>
public sealed class Prompts(GameServices services, GameScreen screen)
{
    /// <summary>Whether the flow's screen is still there; a share that finishes after it went tells nobody.</summary>
    public Func<bool> ScreenAlive { get; set; } = static () => true;

    /// <summary>Opens the rate window when it is due (with <paramref name="force"/>, whatever the
    /// player's progress); true when it opened.</summary>
    public bool ShowRateUs(bool force)
    {
        var window = screen.RateWindow;
        if (window == null || !window.CanShow(force))
        {
            return false;
        }

        window.Show();
        return true;
    }

    /// <summary>The menu's rate button: the game's store page.</summary>
    public void OnRatePressed()
    {
        services.Sounds.Play("click");
        OpenStorePage(services.Build.StorePageUrl());
        services.Analytics.SendEvent("CLICK_RATE", "day", services.State.DaysFromStart());
    }

    /// <summary>The menu's share button: a screenshot in the pictures folder and the invitation (with
    /// the project's page) on the clipboard, and a message saying where each went.</summary>
    public void OnSharePressed()
    {
        services.Sounds.Play("click");
        var stats = services.State;
        var context = services.Context;
        string data = context.DataFolder;
        string pictures = OperatingSystem.IsWindows() ? WindowsDesktop.PicturesFolder(SystemPictures(), data)
            : DesktopShare.PicturesFolder(Environment.GetEnvironmentVariable, SystemPictures(), Home(), data);
        string invitation = services.Text.Format(DesktopShare.ShareTerm, DesktopShare.ShareText, services.Build.ProjectPageUrl);
        DesktopShare.Share(invitation, context.Clipboard, context.FrameCapture, pictures, data, stats.TimeNow(),
            services.Log.Debug, ShowShareResult);
        services.Analytics.SendEvent("CLICK_SHARE", "day", stats.DaysFromStart());
    }

    /// <summary>Opens a store page in the browser; when that is refused or fails, one diagnostic
    /// line and a message to the player, since the button they pressed did nothing.</summary>
    public bool OpenStorePage(string url)
    {
        if (services.Browser.TryOpen(url, out var error))
        {
            return true;
        }

        services.Log.Debug($"store page {Log.Quote(url)} not opened: {error}");
        screen.ShowMessage(services.Text.Get("STORE_NOT_OPENED", "The store page could not be opened."));
        return false;
    }

    /// <summary>Shows the update prompt when one is due; true when it opened.</summary>
    public bool CheckShowUpdate() => screen.UpdateWindow != null && screen.UpdateWindow.CheckShow();

    private void ShowShareResult(DesktopShare.Result result)
    {
        if (!ScreenAlive())
        {
            return;
        }

        // The message names the folder only; the whole path goes to the log.
        if (result.Screenshot != null)
        {
            services.Log.Info($"share: screenshot saved to {Log.Quote(result.Screenshot, 1024)}");
        }

        string shot = result.Screenshot == null
            ? services.Text.Get("SHARE_NO_SCREENSHOT", "The screenshot could not be saved.")
            : services.Text.Format("SHARE_SCREENSHOT", "Screenshot saved in {0}.", ShortFolder(Path.GetDirectoryName(result.Screenshot) ?? string.Empty));
        string clip = result.Clipboard
            ? services.Text.Get("SHARE_CLIPBOARD", "Invitation copied to the clipboard.")
            : services.Text.Get("SHARE_NO_CLIPBOARD", "The clipboard could not be used.");
        screen.ShowMessage(shot + "\n" + clip);
    }

    /// <summary>The home folder written as "~", so that the message stays short (not on Windows,
    /// where "~" names nothing).</summary>
    private static string ShortFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return folder;
        }

        string home = Home();
        bool inside = home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal)
            && (folder.Length == home.Length || folder[home.Length] == Path.DirectorySeparatorChar);
        return inside ? "~" + folder[home.Length..] : folder;
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string SystemPictures() => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
}
