using Quorvex.Engine.Scene;

namespace Quorvex.Windows;

/// <summary>The hint shop window (the hints engineer fills it in).</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndSHOP : Component
{
    public bool IsVisible => GameObject.ActiveSelf;

    public void Show(bool show) => GameObject.SetActive(show);
}
#pragma warning restore IDE1006
