using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>Opens after a level of a normal stage is solved: the number of the solved level and the way on.</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndLevelComplete : Component
{
    public Text? m_txtLevelNum;
    public SceneObject? m_btnNext;

    public UiWindow? Window { get; set; }

    public void Show(int numLevel)
    {
        if (m_txtLevelNum != null)
        {
            m_txtLevelNum.SetNumber(numLevel);
        }

        if (Window != null)
        {
            Window.Open();
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        if (Window != null)
        {
            Window.Close();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void onClickNext() => UIProc.Instance?.onClickNext();
}
#pragma warning restore IDE1006
