using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Swings the scale between two factors for its whole duration (|sin| of time × speed).</summary>
#pragma warning disable IDE1006
public sealed class FxScalePulse : Effect
{
    public Vector3 _from;
    public Vector3 _to;
    public float _speed;

    public FxScalePulse(float fromScale, float toScale, float speed, float time, bool _next)
        : base(time, _next)
    {
        _from = new Vector3(fromScale);
        _to = new Vector3(toScale);
        _speed = speed;
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj != null)
        {
            float k = MathF.Abs(MathF.Sin(GetLifeTime() * _speed));
            obj.Transform.LocalScale = _from + ((_to - _from) * k);
        }
    }
}
#pragma warning restore IDE1006
