using Quorvex.Engine;
using Quorvex.Services;
using Quorvex.Windows;

namespace Quorvex.App;

/// <summary>
/// The update and rate prompts and the menu's rate and share buttons: the ways the game sends the
/// player to its store page or lets them pass it on.
/// </summary>
#pragma warning disable SA1401 // documented fields, set by the scene
public partial class GameController
{
    public UpdateWindow? UpdateWindow;
    public RateWindow? RateWindow;

    /// <summary>Opens the rate window when it is due (with <paramref name="force"/>, whatever the
    /// player's progress); true when it opened.</summary>
    public bool ShowRateUs(bool force)
    {
        if (RateWindow == null || !RateWindow.CanShow(force))
        {
            return false;
        }

        RateWindow.Show();
        return true;
    }

    /// <summary>The menu's rate button: the game's store page.</summary>
    public void OnRatePressed()
    {
        SoundPlayer.Play("click");
        OpenStorePage(ServiceKeys.StorePageUrl());
        Analytics.SendEvent("CLICK_RATE", "day", StoredState.Instance.DaysFromStart());
    }

    /// <summary>The menu's share button: a screenshot in the pictures folder and the invitation on
    /// the clipboard, and a message saying where each went.</summary>
    public void OnSharePressed()
    {
        SoundPlayer.Play("click");
        var stats = StoredState.Instance;
        var context = Context;
        string data = context.DataFolder;
        string pictures = DesktopShare.PicturesFolder(Environment.GetEnvironmentVariable, SystemPictures(), Home(), data);
        DesktopShare.Share(DesktopShare.ShareText + ServiceKeys.StorePageUrl(), context.Clipboard, context.FrameCapture, pictures, data, stats.TimeNow(), context.Log.Debug, ShowShareResult);
        Analytics.SendEvent("CLICK_SHARE", "day", stats.DaysFromStart());
    }

    /// <summary>Opens a store page in the browser; when that is refused or fails, one diagnostic
    /// line and a message to the player, since the button they pressed did nothing.</summary>
    public static bool OpenStorePage(string url)
    {
        if (Browser.TryOpen(url, out var error))
        {
            return true;
        }

        HostLog.Current.Debug($"store page {Log.Quote(url)} not opened: {error}");
        _instance?.ShowMessage(Localization.Get("STORE_NOT_OPENED", "The store page could not be opened."));
        return false;
    }

    partial void CheckShowUpdate(ref bool shown) => shown = UpdateWindow != null && UpdateWindow.CheckShow();

    partial void CloseUpdatePrompt(ref bool closed)
    {
        if (UpdateWindow != null && UpdateWindow.IsOpen)
        {
            UpdateWindow.Hide();
            closed = true;
        }
    }

    private void ShowShareResult(DesktopShare.Result result)
    {
        if (IsDestroyed)
        {
            return;
        }

        // The message names the folder only; the whole path goes to the log.
        if (result.Screenshot != null)
        {
            Context.Log.Info($"share: screenshot saved to {Log.Quote(result.Screenshot, 1024)}");
        }

        string shot = result.Screenshot == null
            ? Localization.Get("SHARE_NO_SCREENSHOT", "The screenshot could not be saved.")
            : Localization.Format("SHARE_SCREENSHOT", "Screenshot saved in {0}.", ShortFolder(Path.GetDirectoryName(result.Screenshot) ?? string.Empty));
        string clip = result.Clipboard
            ? Localization.Get("SHARE_CLIPBOARD", "Invitation copied to the clipboard.")
            : Localization.Get("SHARE_NO_CLIPBOARD", "The clipboard could not be used.");
        ShowMessage(shot + "\n" + clip);
    }

    /// <summary>The home folder written as "~", so that the message stays short.</summary>
    private static string ShortFolder(string folder)
    {
        string home = Home();
        bool inside = home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal)
            && (folder.Length == home.Length || folder[home.Length] == Path.DirectorySeparatorChar);
        return inside ? "~" + folder[home.Length..] : folder;
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string SystemPictures() => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
}
#pragma warning restore SA1401
