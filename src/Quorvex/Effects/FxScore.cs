using Quorvex.Engine.UI;

namespace Quorvex.Effects;

/// <summary>Counts a UI text from one number to another.</summary>
#pragma warning disable IDE1006
public sealed class FxScore : Effect
{
    public int _from;
    public int _to;

    public FxScore(int from, int to, float time)
        : base(time, true)
    {
        _from = from;
        _to = to;
    }

    public override void Update()
    {
        var text = LiveTarget()?.GetComponent<Text>();
        if (text != null)
        {
            int n = (int)(GetCoeff() * (_to - _from));
            text.SetNumber(_from + n);
        }
    }
}
#pragma warning restore IDE1006
