using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Scales the object uniformly from one factor to another.</summary>
#pragma warning disable IDE1006
public sealed class FxScale : Effect
{
    public Vector3 _from;
    public Vector3 _to;

    public FxScale(float fromScale, float toScale, float fxTime, bool _next)
        : base(fxTime, _next)
    {
        _from = new Vector3(fromScale);
        _to = new Vector3(toScale);
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj != null)
        {
            obj.Transform.LocalScale = _from + ((_to - _from) * GetCoeff());
        }
    }
}
#pragma warning restore IDE1006
