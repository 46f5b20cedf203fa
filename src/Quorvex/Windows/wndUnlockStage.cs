using Quorvex.Engine.Scene;

namespace Quorvex.Windows;

/// <summary>The stage-unlock window (its windows engineer fills it in).</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndUnlockStage : Component
{
    public void Show(string stageName) => _ = stageName;

    public void Hide() => GameObject.SetActive(false);
}
#pragma warning restore IDE1006
