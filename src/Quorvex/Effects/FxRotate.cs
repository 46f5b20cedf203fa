using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about one axis between two angles in degrees; the other two angles stay.</summary>
#pragma warning disable IDE1006
public abstract class FxRotate : Effect
{
    public float _from;
    public float _to;

    protected FxRotate(float from, float to, float fxTime, bool _next)
        : base(fxTime, _next)
    {
        _from = from;
        _to = to;
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj == null)
        {
            return;
        }

        float angle = GetLifeTime() >= effectTime ? _to : _from + (GetCoeff() * (_to - _from));
        obj.Transform.LocalEulerAngles = WithAngle(obj.Transform.LocalEulerAngles, angle);
    }

    /// <summary>The Euler angles with this effect's axis set to <paramref name="angle"/>.</summary>
    protected abstract Vector3 WithAngle(Vector3 euler, float angle);
}
#pragma warning restore IDE1006
