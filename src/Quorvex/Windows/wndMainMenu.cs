using Quorvex.Engine.Scene;

namespace Quorvex.Windows;

/// <summary>The main menu with the stage list (its windows engineer fills it in).</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndMainMenu : Component
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void UpdateButtons()
    {
    }

    public void BlinkStage(int stage) => _ = stage;

    public void ShowLastOpenedStage()
    {
    }
}
#pragma warning restore IDE1006
