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
    private bool _closing;
    private Action? _onClosed;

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

    /// <summary>How the panel pops in: the scale it overshoots to, and the seconds to grow there
    /// and to settle back at 1. Windows that have their own timing set these.</summary>
    public float PopPeak { get; set; } = 1.1f;

    public float PopGrow { get; set; } = 0.2f;

    public float PopSettle { get; set; } = 0.1f;

    /// <summary>Open, or opening; false from the moment <see cref="Close"/> starts.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Switches the window on and pops it in (the panel grows past its size and settles, the
    /// dim fades in). Opening a window that is closing cancels the close and its callbacks.</summary>
    public void Open()
    {
        IsOpen = true;
        _closing = false;
        _onClosed = null;
        GameObject.SetActive(true);
        Group.Interactable = true;
        Group.Alpha = 1f;
        Scope.Enabled = true;
        UiKit.PopIn(Panel.GameObject, Dim, DimAlpha, PopPeak, PopGrow, PopSettle);
    }

    /// <summary>Pops the window out and switches it off; its buttons stop reacting at once. A window
    /// that is not open is switched off at once; closing one that is already closing (a back key
    /// pressed twice) lets the running close finish and calls every callback once, when it is off.</summary>
    public void Close(Action? closed = null)
    {
        if (_closing)
        {
            _onClosed += closed;
            return;
        }

        IsOpen = false;
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            closed?.Invoke();
            return;
        }

        _closing = true;
        _onClosed = closed;
        Scope.Enabled = false;
        Group.Interactable = false;
        UiKit.PopOut(Panel.GameObject, Dim, Closed);
    }

    /// <summary>Switches the window off without any animation (start-up, scene building).</summary>
    public void HideNow()
    {
        IsOpen = false;
        _closing = false;
        _onClosed = null;
        GameObject.SetActive(false);
    }

    private void Closed()
    {
        if (!_closing)
        {
            return;
        }

        // Switched off first, so re-arming the scope and the group does not put the window on top again.
        _closing = false;
        GameObject.SetActive(false);
        Scope.Enabled = true;
        Group.Interactable = true;
        var callbacks = _onClosed;
        _onClosed = null;
        callbacks?.Invoke();
    }
}
