using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// The frame of a modal window as <see cref="UiKit.Window"/> builds it: a full-screen dim that
/// takes every press, a panel that pops in, an optional title and close button, and a body for the
/// window's own content. The root carries a canvas group and a focus scope, so while the window is
/// open nothing under it reacts to the pointer or the keyboard.
/// </summary>
public sealed class UiWindow : Component
{
    public Image Dim { get; internal set; } = null!;

    public RectTransform Panel { get; internal set; } = null!;

    /// <summary>Where the window's content goes: the panel less its margins and title.</summary>
    public RectTransform Body { get; internal set; } = null!;

    public Text? Title { get; internal set; }

    public Button? CloseButton { get; internal set; }

    public CanvasGroup Group { get; internal set; } = null!;

    public FocusScope Scope { get; internal set; } = null!;

    /// <summary>The dim's opacity when the window is fully open.</summary>
    public float DimAlpha { get; set; } = 0.62f;

    /// <summary>Open, or opening; false from the moment <see cref="Close"/> starts.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Switches the window on and pops it in (the panel grows past its size and settles, the dim fades in).</summary>
    public void Open()
    {
        IsOpen = true;
        GameObject.SetActive(true);
        Group.Interactable = true;
        Group.Alpha = 1f;
        Scope.Enabled = true;
        UiKit.PopIn(Panel.GameObject, Dim, DimAlpha);
    }

    /// <summary>Pops the window out and switches it off; its buttons stop reacting at once. A
    /// window that is not open is switched off at once.</summary>
    public void Close(Action? closed = null)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            IsOpen = false;
            GameObject.SetActive(false);
            closed?.Invoke();
            return;
        }

        IsOpen = false;
        Scope.Enabled = false;
        Group.Interactable = false;
        UiKit.PopOut(Panel.GameObject, Dim, () =>
        {
            if (!IsOpen)
            {
                // Switched off first, so re-arming the scope and the group does not put the window on top again.
                GameObject.SetActive(false);
                Scope.Enabled = true;
                Group.Interactable = true;
            }

            closed?.Invoke();
        });
    }

    /// <summary>Switches the window off without any animation (start-up, scene building).</summary>
    public void HideNow()
    {
        IsOpen = false;
        GameObject.SetActive(false);
    }
}
