using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Places the active children with a rectangle in rows of <see cref="Columns"/> cells, in sibling
/// order from the top left, every child the size of one cell. With <see cref="FitContent"/> the
/// object's height follows its rows, as a scroll view's content needs. It lays the children out
/// again only when one comes, goes or moves among its siblings.
/// </summary>
public sealed class GridLayout : Component
{
    private int _signature;
    private bool _built;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public int Columns { get; set; } = 4;

    /// <summary>Inner margins: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    public bool FitContent { get; set; }

    /// <summary>Rows laid out the last time.</summary>
    public int Rows { get; private set; }

    public void Rebuild()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own == null)
        {
            return;
        }

        int columns = Math.Max(1, Columns);
        var pad = Padding;
        int k = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = Child(t, i);
            if (rt == null)
            {
                continue;
            }

            int col = k % columns, row = k / columns;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.SizeDelta = CellSize;
            float x = pad.X + (col * (CellSize.X + Spacing.X)) + (CellSize.X * rt.Pivot.X);
            float y = -(pad.W + (row * (CellSize.Y + Spacing.Y)) + (CellSize.Y * (1f - rt.Pivot.Y)));
            rt.Transform.LocalPosition = new Vector3(x, y, rt.Transform.LocalPosition.Z);
            k++;
        }

        Rows = (k + columns - 1) / columns;
        if (FitContent)
        {
            float height = pad.W + pad.Y + (Rows * CellSize.Y) + (Math.Max(0, Rows - 1) * Spacing.Y);
            own.SizeDelta = new Vector2(own.SizeDelta.X, height);
        }

        _signature = Signature();
        _built = true;
    }

    public void RebuildIfChanged()
    {
        if (!_built || Signature() != _signature)
        {
            Rebuild();
        }
    }

    protected override void OnEnable() => Rebuild();

    protected override void LateUpdate() => RebuildIfChanged();

    private static RectTransform? Child(Transform t, int i)
    {
        var c = t.GetChild(i).GameObject;
        return c.ActiveSelf && c.IsAlive ? c.GetComponent<RectTransform>() : null;
    }

    private int Signature()
    {
        var h = default(HashCode);
        h.Add(CellSize);
        h.Add(Spacing);
        h.Add(Columns);
        h.Add(Padding);
        h.Add(FitContent);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is { } rt)
            {
                h.Add(i);
                h.Add(rt.GetHashCode());
            }
        }

        return h.ToHashCode();
    }
}
