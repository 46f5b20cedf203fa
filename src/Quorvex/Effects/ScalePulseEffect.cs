using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Swings the scale between two factors for its whole duration (|sin| of time × speed).</summary>
public sealed class ScalePulseEffect : Effect
{
    public Vector3 From;
    public Vector3 To;
    public float Speed;

    public ScalePulseEffect(float fromScale, float toScale, float speed, float time, bool next)
        : base(time, next)
    {
        From = new Vector3(fromScale);
        To = new Vector3(toScale);
        Speed = speed;
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj != null)
        {
            float k = MathF.Abs(MathF.Sin(GetLifeTime() * Speed));
            obj.Transform.LocalScale = From + ((To - From) * k);
        }
    }
}
