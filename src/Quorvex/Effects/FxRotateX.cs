using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about its X axis between two angles in degrees.</summary>
#pragma warning disable IDE1006
public sealed class FxRotateX : Effect
{
    public float _from;
    public float _to;

    public FxRotateX(float from, float to, float fxTime, bool _next)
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

        var e = obj.Transform.LocalEulerAngles;
        float angle = GetLifeTime() >= effectTime ? _to : _from + (GetCoeff() * (_to - _from));
        obj.Transform.LocalEulerAngles = new Vector3(angle, e.Y, e.Z);
    }
}
#pragma warning restore IDE1006
