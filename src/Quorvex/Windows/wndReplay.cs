using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>Offers to play a finished stage again from its first level.</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndReplay : Component
{
    public Text? m_txtStageName;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public void Show(string stageName)
    {
        if (m_txtStageName != null)
        {
            m_txtStageName.Value = Localization.Get(stageName, stageName);
        }

        WindowSwitch.Open(Window, GameObject);
    }

    public void Hide() => WindowSwitch.Close(Window, GameObject);
}
#pragma warning restore IDE1006
