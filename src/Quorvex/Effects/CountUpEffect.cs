/*
 * Rewrites the target's text on each update, following the base class's ease-out progress.
 */
using Quorvex.Engine.UI;

namespace Quorvex.Effects;

/// <summary>Counts a UI text from one number to another.</summary>
public sealed class CountUpEffect : Effect
{
    public int From;
    public int To;

    public CountUpEffect(int from, int to, float time)
        : base(time, true)
    {
        From = from;
        To = to;
    }

    public override void Update()
    {
        var text = LiveTarget()?.GetComponent<Text>();
        if (text != null)
        {
            // The cast drops the fraction: 10 to 20 at half time gives 0.707 × 10, so 17.
            int n = (int)(GetCoeff() * (To - From));
            text.SetNumber(From + n);
        }
    }
}
