using Quorvex.Engine.Scene;

namespace Quorvex.Windows;

/// <summary>The free-hints explainer window (the hints engineer fills it in).</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndGetFreeHints : Component
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
#pragma warning restore IDE1006
