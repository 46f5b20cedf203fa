namespace Quorvex.Engine.Scene;

/// <summary>Compares two objects by their depth-first order in the scene (drawing order of the hierarchy).</summary>
public static class HierarchyPath
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b)
        {
            return 0;
        }

        Span<int> pa = stackalloc int[64];
        Span<int> pb = stackalloc int[64];
        int na = Fill(a, pa);
        int nb = Fill(b, pb);
        int n = Math.Min(na, nb);
        for (int i = 0; i < n; i++)
        {
            if (pa[i] != pb[i])
            {
                return pa[i].CompareTo(pb[i]);
            }
        }

        return na.CompareTo(nb);
    }

    // Sibling indices from the root down; a deeper descendant comes after its ancestor.
    private static int Fill(Transform t, Span<int> path)
    {
        int depth = 0;
        for (var x = t; x != null; x = x.Parent)
        {
            depth++;
        }

        depth = Math.Min(depth, path.Length);
        int i = depth - 1;
        for (var x = t; x != null && i >= 0; x = x.Parent, i--)
        {
            path[i] = x.GetSiblingIndex();
        }

        return depth;
    }
}
