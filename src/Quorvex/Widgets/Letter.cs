using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>One letter of the word game: the letter it stands for, shown on its label when it has one.</summary>
public sealed class Letter : Component
{
    public string Value = string.Empty;

    public void SetLetter(string s)
    {
        if (GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = s;
        }

        Value = s;
    }

    public string GetLetter() => Value;
}
