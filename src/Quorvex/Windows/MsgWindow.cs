using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The simple message box every flow uses to tell the player something ("You got 2 hints!").</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class MsgWindow : Component
{
    public Text? m_txt;

    public UiWindow? Window { get; set; }

    /// <summary>Opens with the text; a second call while open replaces it.</summary>
    public void Show(string txt)
    {
        if (m_txt != null)
        {
            m_txt.Value = txt;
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
#pragma warning restore IDE1006
