using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about one axis between two angles in degrees; the other two angles stay.</summary>
public abstract class RotateEffect : Effect
{
    public float From;
    public float To;

    protected RotateEffect(float from, float to, float fxTime, bool next)
        : base(fxTime, next)
    {
        From = from;
        To = to;
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj == null)
        {
            return;
        }

        float angle = GetLifeTime() >= EffectTime ? To : From + (GetCoeff() * (To - From));
        obj.Transform.LocalEulerAngles = WithAngle(obj.Transform.LocalEulerAngles, angle);
    }

    /// <summary>The Euler angles with this effect's axis set to <paramref name="angle"/>.</summary>
    protected abstract Vector3 WithAngle(Vector3 euler, float angle);
}
