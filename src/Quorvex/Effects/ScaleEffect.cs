using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Scales the object uniformly from one factor to another.</summary>
public sealed class ScaleEffect : Effect
{
    public Vector3 From;
    public Vector3 To;

    public ScaleEffect(float fromScale, float toScale, float fxTime, bool next)
        : base(fxTime, next)
    {
        From = new Vector3(fromScale);
        To = new Vector3(toScale);
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj != null)
        {
            obj.Transform.LocalScale = From + ((To - From) * GetCoeff());
        }
    }
}
