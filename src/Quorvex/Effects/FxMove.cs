using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Moves the object by an offset from where it stands when the runner reaches the effect.</summary>
#pragma warning disable IDE1006
public sealed class FxMove : Effect
{
    public bool first = true;
    public Vector3 fromPos;
    public Vector3 offset;

    public FxMove(Vector3 _offset, float fxTime, bool _next)
        : base(fxTime, _next) => offset = _offset;

    public override void Rewind()
    {
        base.Rewind();
        first = true;
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj == null)
        {
            return;
        }

        if (first)
        {
            first = false;
            fromPos = obj.Transform.LocalPosition;
        }

        obj.Transform.LocalPosition = fromPos + (offset * GetCoeff());
    }
}
#pragma warning restore IDE1006
