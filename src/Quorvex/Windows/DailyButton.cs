using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Windows;

/// <summary>A daily button that shows either its play label or its countdown text.</summary>
public sealed class DailyButton : Component
{
    public Text? TimerText;
    public SceneObject? PlayText;

    public void EnablePlay(bool enable)
    {
        PlayText?.SetActive(enable);
        TimerText?.GameObject.SetActive(!enable);
    }
}
