using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The hint shop: the stock of hints and the free-hint item, a hint for a rewarded video. The item
/// is offered exactly while a video is ready; otherwise a line says that none is.
/// </summary>
public sealed class ShopWindow : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The free-hint item; its button raises <see cref="FreeHintPressed"/>.</summary>
    public SceneObject? RewardItem;

    /// <summary>Shown in place of the item while no video is ready.</summary>
    public SceneObject? NoVideo;

    /// <summary>The stock of hints.</summary>
    public Text? HintsText;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsVisible => GameObject.ActiveSelf && WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>The free-hint item's video: the flow starts the video that pays hints.</summary>
    public event Action? FreeHintPressed;

    public void OnFreeHintPressed() => FreeHintPressed?.Invoke();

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
        bool has = Services.Ads.HasRewardedVideo();
        if (RewardItem != null && RewardItem.ActiveSelf != has)
        {
            RewardItem.SetActive(has);
        }

        if (NoVideo != null && NoVideo.ActiveSelf == has)
        {
            NoVideo.SetActive(!has);
        }

        if (HintsText != null)
        {
            HintsText.SetNumber(Math.Max(0, Services.State.NumHints));
        }
    }
}
