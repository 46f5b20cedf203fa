using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The simple message box every flow uses to tell the player something ("You got 2 hints!").</summary>
public sealed class MessageWindow : Component
{
    public Text? MessageText;

    public UiWindow? Window { get; set; }

    /// <summary>Opens with the text; a second call while open replaces it.</summary>
    public void Show(string txt)
    {
        if (MessageText != null)
        {
            MessageText.Value = txt;
        }

        if (Window != null)
        {
            if (!Window.IsOpen)
            {
                Window.Open();
            }
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        if (Window != null)
        {
            Window.Close();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Whether the message covers the board (open or still popping out).</summary>
    public bool IsOpen => Window?.IsOpen ?? GameObject.ActiveSelf;
}
