using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Moves the object to a position, local or world, reading its start where the runner reaches it.</summary>
public sealed class MoveToEffect : Effect
{
    public bool First = true;
    public bool Local = true;
    public Vector3 ToPos;
    public Vector3 FromPos;

    public MoveToEffect(Vector3 pos, bool localPos, float fxTime, bool next)
        : base(fxTime, next)
    {
        ToPos = pos;
        Local = localPos;
    }

    public Vector3 EndPos => ToPos;

    public Vector3 StartPos => FromPos;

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

        var t = obj.Transform;
        if (First)
        {
            First = false;
            FromPos = Local ? t.LocalPosition : t.Position;
        }

        var p = FromPos + ((ToPos - FromPos) * GetCoeff());
        if (Local)
        {
            t.LocalPosition = p;
        }
        else
        {
            t.Position = p;
        }
    }
}
