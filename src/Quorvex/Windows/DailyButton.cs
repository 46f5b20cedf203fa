using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Windows;

/// <summary>A daily button that shows either its play label or its countdown text.</summary>
#pragma warning disable IDE1006, SA1401 // documented member names, set by the scene
public sealed class DailyButton : Component
{
    public Text? m_txtTimer;
    public SceneObject? m_txtPlay;

    public void EnablePlay(bool enable)
    {
        m_txtPlay?.SetActive(enable);
        m_txtTimer?.GameObject.SetActive(!enable);
    }
}
#pragma warning restore IDE1006, SA1401
