using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Physics;

/// <summary>An axis-aligned box in its object's frame (size and centre offset in local units).</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>Centre of the box in the world.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Size of the box in the world (local size times the world scale).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>Whether a world point lies inside the box as placed (edges included).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var half = Size * 0.5f;
        float dx = local.X - Offset.X;
        float dy = local.Y - Offset.Y;
        return MathF.Abs(dx) <= half.X && MathF.Abs(dy) <= half.Y;
    }

    protected override void OnEnable()
    {
        var list = GameObject.Scene.Colliders;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected override void OnDisable() => GameObject.Scene.Colliders.Remove(this);
}
