using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>One letter of the word game: the letter it stands for, shown on its label when it has one.</summary>
#pragma warning disable IDE1006, SA1401, CA1051 // documented member names and fields
public sealed class Letter : Component
{
    public string m_letter = string.Empty;

    public void SetLetter(string s)
    {
        if (GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = s;
        }

        m_letter = s;
    }

    public string GetLetter() => m_letter;
}
#pragma warning restore IDE1006, SA1401, CA1051
