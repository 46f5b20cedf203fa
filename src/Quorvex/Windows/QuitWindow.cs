using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>"Quit Quorvex?": asked by the back key on the main menu and by the settings' Quit, so
/// that a stray Escape never ends the game. Cancel has the focus.</summary>
public sealed class QuitWindow : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public UiWindow? Window { get; set; }

    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public void Show()
    {
        Services.Sounds.Play("click");
        WindowSwitch.Open(Window, GameObject);
    }

    public void Hide() => WindowSwitch.Close(Window, GameObject);

    public void OnCancelPressed()
    {
        Services.Sounds.Play("click");
        Hide();
    }

    /// <summary>Ends the game: everything the player did is already stored as it happened.</summary>
    public void OnQuitPressed()
    {
        Services.Sounds.Play("click");
        Context.Log.Debug("quit from the quit window");
        if (!Context.RequestQuit())
        {
            Hide();
        }
    }
}
