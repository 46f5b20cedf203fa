using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The hint shop: the stock of hints and the free-hint item, a hint for a rewarded video. The item
/// is offered exactly while a video is ready; otherwise a line says that none is.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndSHOP : Component
{
    /// <summary>The free-hint item; its button calls <see cref="App.UIProc.onClickGetHintFREE_Shop"/>.</summary>
    public SceneObject? m_rewardItem;

    /// <summary>Shown in place of the item while no video is ready.</summary>
    public SceneObject? m_noVideo;

    /// <summary>The stock of hints.</summary>
    public Text? m_txtHints;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsVisible => GameObject.ActiveSelf && WindowSwitch.IsOpen(Window, GameObject);

    public void Show(bool show)
    {
        if (show)
        {
            WindowSwitch.Open(Window, GameObject);
            Refresh();
        }
        else
        {
            WindowSwitch.Close(Window, GameObject);
        }
    }

    protected override void Update()
    {
        if (IsVisible)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        bool has = ADs.HasRewardedVideo();
        if (m_rewardItem != null && m_rewardItem.ActiveSelf != has)
        {
            m_rewardItem.SetActive(has);
        }

        if (m_noVideo != null && m_noVideo.ActiveSelf == has)
        {
            m_noVideo.SetActive(!has);
        }

        if (m_txtHints != null)
        {
            m_txtHints.SetNumber(Math.Max(0, Stats.Instance.numHints));
        }
    }
}
#pragma warning restore IDE1006
