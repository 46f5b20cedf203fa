using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Stacks the active children with a rectangle one after another, top to bottom or left to right,
/// with spacing and padding, centred across (or stretched over) the other axis. With
/// <see cref="FitContent"/> the object's own length follows its children, as a scroll view's content
/// needs. It places children through their local position and re-lays them out only when a child
/// comes, goes or changes size; effects that scale children are left alone.
/// </summary>
public sealed class StackLayout : Component
{
    private int _signature;
    private bool _built;

    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    public float Spacing { get; set; }

    /// <summary>Inner margins: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>The object's own height (vertical) or width (horizontal) is set to fit the children.</summary>
    public bool FitContent { get; set; }

    /// <summary>Children span the whole cross axis, less the padding.</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Where a stack shorter than the object sits along the axis: 0 start, 0.5 centre, 1 end.</summary>
    public float Align { get; set; }

    /// <summary>Length of the stacked children along the axis, padding included, as last laid out.</summary>
    public float ContentLength { get; private set; }

    /// <summary>Lays the children out now.</summary>
    public void Rebuild()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own == null)
        {
            return;
        }

        bool vertical = Axis == LayoutAxis.Vertical;
        var pad = Padding;
        float total = 0f;
        int count = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = Child(t, i);
            if (rt != null)
            {
                total += vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
                count++;
            }
        }

        if (count > 1)
        {
            total += Spacing * (count - 1);
        }

        float padStart = vertical ? pad.W : pad.X;
        float padEnd = vertical ? pad.Y : pad.Z;
        ContentLength = total + padStart + padEnd;
        if (FitContent)
        {
            var sd = own.SizeDelta;
            own.SizeDelta = vertical ? new Vector2(sd.X, ContentLength) : new Vector2(ContentLength, sd.Y);
        }

        float ownLength = FitContent ? ContentLength : OwnLength(own, vertical);
        float cursor = padStart + (MathF.Max(0f, ownLength - ContentLength) * Math.Clamp(Align, 0f, 1f));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = Child(t, i);
            if (rt == null)
            {
                continue;
            }

            var size = rt.SizeDelta;
            var pos = rt.Transform.LocalPosition;
            if (vertical)
            {
                // The pivot's offset from where the rectangle's left edge or centre must go.
                float x = StretchChildren
                    ? pad.X - (rt.Pivot.X * (pad.X + pad.Z))
                    : ((pad.X - pad.Z) * 0.5f) + ((rt.Pivot.X - 0.5f) * size.X);
                rt.AnchorMin = new Vector2(StretchChildren ? 0f : 0.5f, 1f);
                rt.AnchorMax = new Vector2(StretchChildren ? 1f : 0.5f, 1f);
                if (StretchChildren)
                {
                    rt.SizeDelta = new Vector2(-(pad.X + pad.Z), size.Y);
                }

                float y = -cursor - (size.Y * (1f - rt.Pivot.Y));
                rt.Transform.LocalPosition = new Vector3(x, y, pos.Z);
                cursor += size.Y + Spacing;
            }
            else
            {
                float y = StretchChildren
                    ? pad.Y - (rt.Pivot.Y * (pad.Y + pad.W))
                    : ((pad.Y - pad.W) * 0.5f) + ((rt.Pivot.Y - 0.5f) * size.Y);
                rt.AnchorMin = new Vector2(0f, StretchChildren ? 0f : 0.5f);
                rt.AnchorMax = new Vector2(0f, StretchChildren ? 1f : 0.5f);
                if (StretchChildren)
                {
                    rt.SizeDelta = new Vector2(size.X, -(pad.Y + pad.W));
                }

                float x = cursor + (size.X * rt.Pivot.X);
                rt.Transform.LocalPosition = new Vector3(x, y, pos.Z);
                cursor += size.X + Spacing;
            }
        }

        _signature = Signature(own);
        _built = true;
    }

    /// <summary>Lays the children out if anything that matters changed since the last time.</summary>
    public void RebuildIfChanged()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own != null && (!_built || Signature(own) != _signature))
        {
            Rebuild();
        }
    }

    protected override void OnEnable() => Rebuild();

    protected override void LateUpdate() => RebuildIfChanged();

    private static RectTransform? Child(Transform t, int i)
    {
        var c = t.GetChild(i).GameObject;
        return c.ActiveSelf ? c.GetComponent<RectTransform>() : null;
    }

    private static float OwnLength(RectTransform own, bool vertical)
    {
        bool pointAnchors = vertical ? own.AnchorMin.Y == own.AnchorMax.Y : own.AnchorMin.X == own.AnchorMax.X;
        if (pointAnchors)
        {
            return vertical ? own.SizeDelta.Y : own.SizeDelta.X;
        }

        return vertical ? own.Size.Y : own.Size.X;
    }

    private int Signature(RectTransform own)
    {
        var h = default(HashCode);
        h.Add(Axis);
        h.Add(Spacing);
        h.Add(Padding);
        h.Add(FitContent);
        h.Add(StretchChildren);
        h.Add(Align);
        if (!FitContent)
        {
            h.Add(own.Size);
            h.Add(own.SizeDelta);
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = Child(t, i);
            if (rt != null)
            {
                h.Add(i);
                h.Add(Axis == LayoutAxis.Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X);
            }
        }

        return h.ToHashCode();
    }
}
