/*
 * Hit-tests a window point against the scene's canvases, from the last in sorted order to the
 * first. Raycast converts the point to each canvas's own coordinates and has the recursive Topmost
 * search its objects; the first graphic found ends the search.
 */
using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Finds the topmost widget under a window point across all canvases.</summary>
internal static class UiRaycaster
{
    /// <summary>The topmost raycast-target graphic under the point, or null.</summary>
    public static Graphic? Raycast(Rendering.DrawListBuilder order, Scene.Scene scene, Vector2 screen, out Canvas? canvas)
    {
        int n = order.SortedCanvases(scene);
        for (int i = n - 1; i >= 0; i--)
        {
            var c = order.CanvasAt(i);
            // Laid out before the test, which would otherwise read rectangles from an earlier
            // layout.
            c.Layout();
            var hit = Topmost(c.GameObject, c.ScreenToCanvas(screen));
            if (hit != null)
            {
                canvas = c;
                return hit;
            }
        }

        canvas = null;
        return null;
    }

    // Reverse hierarchy order: the last drawn is the topmost.
    private static Graphic? Topmost(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        var group = obj.GetComponent<CanvasGroup>();
        // Drops the whole subtree, even a nested group that blocks raycasts; a disabled group has
        // no effect.
        if (group != null && group.Enabled && !group.BlocksRaycasts)
        {
            return null;
        }

        var mask = obj.GetComponent<RectMask>();
        // Children reaching outside an enabled mask can't be hit there.
        if (mask != null && mask.Enabled)
        {
            var rt = obj.GetComponent<RectTransform>();
            if (rt != null && !rt.ContainsCanvasPoint(point))
            {
                return null;
            }
        }

        var children = obj.Transform.ChildrenList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Topmost(children[i].GameObject, point);
            if (hit != null)
            {
                return hit;
            }
        }

        // Reached only when no child was hit: a Text child, whose RaycastTarget starts false, lets
        // the point fall through to its parent's graphic.
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.Enabled && g.RaycastTarget && !g.IsDestroyed && g.Rect.ContainsCanvasPoint(point))
            {
                return g;
            }
        }

        return null;
    }
}
