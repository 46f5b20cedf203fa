using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>Shows the hint stock on the hint button every frame, so every change of the stock shows at once.</summary>
public sealed class HintButton : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Text? CountText;

    /// <summary>Writes a hint stock the way the counter shows it, without allocating: the number, or "+" when there is none to spend.</summary>
    public static void WriteHintCount(Text text, int hints)
    {
        if (hints <= 0)
        {
            text.SetChars("+");
        }
        else
        {
            text.SetNumber(hints);
        }
    }

    protected override void Update()
    {
        if (CountText != null)
        {
            WriteHintCount(CountText, Services.State.NumHints);
        }
    }
}
