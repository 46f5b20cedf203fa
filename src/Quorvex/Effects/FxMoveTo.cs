using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Moves the object to a position, local or world, reading its start where the runner reaches it.</summary>
#pragma warning disable IDE1006
public sealed class FxMoveTo : Effect
{
    public bool first = true;
    public bool local = true;
    public Vector3 toPos;
    public Vector3 fromPos;

    public FxMoveTo(Vector3 pos, bool localPos, float fxTime, bool _next)
        : base(fxTime, _next)
    {
        toPos = pos;
        local = localPos;
    }

    public Vector3 endPos => toPos;

    public Vector3 startPos => fromPos;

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

        var t = obj.Transform;
        if (first)
        {
            first = false;
            fromPos = local ? t.LocalPosition : t.Position;
        }

        var p = fromPos + ((toPos - fromPos) * GetCoeff());
        if (local)
        {
            t.LocalPosition = p;
        }
        else
        {
            t.Position = p;
        }
    }
}
#pragma warning restore IDE1006
