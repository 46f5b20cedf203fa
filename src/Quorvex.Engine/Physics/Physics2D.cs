using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Physics;

/// <summary>Point queries over the colliders of a scene.</summary>
public static class Physics2D
{
    /// <summary>The topmost collider containing the point: by the sorting order of a renderer on its
    /// object, then nearest the viewer (smallest z), then latest in the hierarchy.</summary>
    public static BoxCollider2D? RaycastPoint(Scene.Scene scene, Vector2 world)
    {
        BoxCollider2D? best = null;
        int bestOrder = 0;
        float bestZ = 0;
        var list = scene.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.OverlapPoint(world))
            {
                continue;
            }

            int order = c.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            float z = c.Transform.Position.Z;
            if (best == null || order > bestOrder || (order == bestOrder && z < bestZ) ||
                (order == bestOrder && z == bestZ && IsLaterInHierarchy(c, best)))
            {
                best = c;
                bestOrder = order;
                bestZ = z;
            }
        }

        return best;
    }

    /// <summary>Whether any collider contains the point.</summary>
    public static bool OverlapPoint(Scene.Scene scene, Vector2 world)
    {
        var list = scene.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].OverlapPoint(world))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLaterInHierarchy(BoxCollider2D a, BoxCollider2D b) =>
        HierarchyPath.Compare(a.Transform, b.Transform) > 0;
}
