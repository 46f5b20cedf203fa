using Quorvex.Engine.Scene;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Opening and closing a window that may have the kit's frame (popping in and out) or be a bare
/// object (switched on and off). Opening an open window and closing a closed or closing one do
/// nothing, so repeated presses restart no animation.
/// </summary>
public static class WindowSwitch
{
    public static void Open(UiWindow? frame, SceneObject window)
    {
        if (frame == null)
        {
            window.SetActive(true);
        }
        else if (!frame.IsOpen)
        {
            frame.Open();
        }
    }

    public static void Close(UiWindow? frame, SceneObject window)
    {
        if (frame == null)
        {
            window.SetActive(false);
        }
        else if (frame.IsOpen)
        {
            frame.Close();
        }
    }

    /// <summary>Open and not closing.</summary>
    public static bool IsOpen(UiWindow? frame, SceneObject window) => frame?.IsOpen ?? window.ActiveSelf;
}
