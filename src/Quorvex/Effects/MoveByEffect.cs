using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Moves the object by an offset from where it stands when the runner reaches the effect.</summary>
public sealed class MoveByEffect : Effect
{
    public bool First = true;
    public Vector3 FromPos;
    public Vector3 Offset;

    public MoveByEffect(Vector3 offset, float fxTime, bool next)
        : base(fxTime, next) => Offset = offset;

    public override void Rewind()
    {
        base.Rewind();
        First = true;
    }

    public override void Update()
    {
        var obj = LiveTarget();
        if (obj == null)
        {
            return;
        }

        if (First)
        {
            First = false;
            FromPos = obj.Transform.LocalPosition;
        }

        obj.Transform.LocalPosition = FromPos + (Offset * GetCoeff());
    }
}
