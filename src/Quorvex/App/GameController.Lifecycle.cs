using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>The back key, and the application going to the back and coming to the front.</summary>
public partial class GameController : IApplicationHandler
{
    public void OnApplicationPause(bool paused)
    {
        Ads.OnPause(paused);
        ApplicationPauseChanged(paused);
    }

    /// <summary>Losing the focus schedules the reminders, regaining it cancels them.</summary>
    public void OnApplicationFocus(bool focused) => ApplicationFocusChanged(focused);

    /// <summary>
    /// Escape is the back key: it closes the first open window of message, settings (its reset
    /// confirmation first), shop, stage unlock, update prompt, free hints, replay and rate window,
    /// and nothing else. With none open it does nothing; the game is not left by it.
    /// </summary>
    public bool Back()
    {
        if (MessageWindow != null && MessageWindow.IsOpen)
        {
            MessageWindow.Hide();
            return true;
        }

        if (QuitWindow != null && QuitWindow.IsOpen)
        {
            QuitWindow.Hide();
            return true;
        }

        if (GalleryWindow != null && GalleryWindow.Back())
        {
            return true;
        }

        if (SettingsWindow != null && SettingsWindow.Back())
        {
            return true;
        }

        if (ShopWindow != null && ShopWindow.IsVisible)
        {
            ShopWindow.Show(false);
            return true;
        }

        if (UnlockStageWindow != null && IsShown(UnlockStageWindow.GameObject))
        {
            UnlockStageWindow.Hide();
            return true;
        }

        bool updateClosed = false;
        CloseUpdatePrompt(ref updateClosed);
        if (updateClosed)
        {
            return true;
        }

        if (FreeHintsWindow != null && FreeHintsWindow.IsOpen)
        {
            FreeHintsWindow.Hide();
            return true;
        }

        if (ReplayWindow is { IsOpen: true } replay)
        {
            replay.Hide();
            return true;
        }

        // As its close button: the player chose not to rate this time.
        if (RateWindow != null && RateWindow.IsOpen)
        {
            RateWindow.OnClosePressed();
            return true;
        }

        // On the main menu with nothing over it, the back key asks whether to leave the game.
        if (QuitWindow != null && MainMenu != null && MainMenu.IsVisible && OnlyMenuOpen())
        {
            QuitWindow.Show();
            return true;
        }

        return false;
    }

    /// <summary>Opens the quit window ("Quit Quorvex?").</summary>
    public void ShowQuit() => QuitWindow?.Show();

    /// <summary>A short line low on the screen for a moment ("Sound off"); nothing when the scene has no toast.</summary>
    public void ShowToast(string text, string icon) => Toast?.Show(text, icon);

    private bool OnlyMenuOpen()
    {
        foreach (var (name, _) in OpenWindows())
        {
            if (name != "main_menu")
            {
                return false;
            }
        }

        return true;
    }

    protected override void Update()
    {
        if (Context.Input.GetKeyDown(KeyCode.Escape) && !Context.Input.KeyboardGrabbed)
        {
            Back();
        }

        PollReminders();
    }

    partial void DestroyParts()
    {
        Ads.InitComplete.Remove(OnAdsInitialized);
        Ads.RewardedClosedEarly -= OnVideoClosedEarly;
    }

    /// <summary>Closes the update prompt when it is open.</summary>
    partial void CloseUpdatePrompt(ref bool closed);

    partial void ApplicationFocusChanged(bool focused);

    partial void ApplicationPauseChanged(bool paused);

    /// <summary>Delivers the reminders that fell due while the game is away.</summary>
    partial void PollReminders();

    /// <summary>Open and not already closing: a window popping out no longer counts, so a second
    /// press of the back key goes on to the next window.</summary>
    private static bool IsShown(Engine.Scene.SceneObject window) =>
        window.ActiveSelf && (window.GetComponent<Widgets.UiWindow>()?.IsOpen ?? true);
}
