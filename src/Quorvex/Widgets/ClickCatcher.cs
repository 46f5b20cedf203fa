using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>Runs an action when its widget is clicked, without being a button the keyboard can
/// reach: a window's dim that closes the window when tapped outside it.</summary>
public sealed class ClickCatcher : Component, IPointerClickHandler
{
    public Action? Clicked { get; set; }

    public void OnPointerClick(PointerEventData e)
    {
        if (CanvasGroup.IsInteractable(GameObject))
        {
            Clicked?.Invoke();
        }
    }
}
