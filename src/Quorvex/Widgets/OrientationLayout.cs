using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>Where one rectangle sits in its parent: anchors, pivot, size and position, as
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/> leave them.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The placement a rectangle has now.</summary>
    public static Placement Of(RectTransform rt) =>
        new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, new Vector2(rt.Transform.LocalPosition.X, rt.Transform.LocalPosition.Y));

    /// <summary>Anchored at one point of the parent, with a size of its own.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? Middle, size, position);

    /// <summary>Centred on the parent's centre, offset by <paramref name="position"/>.</summary>
    public static Placement Centre(Vector2 position, Vector2 size) => new(Middle, Middle, Middle, size, position);

    public bool IsPoint => AnchorMin == AnchorMax;

    /// <summary>The rectangle's centre relative to the centre of a parent of <paramref name="parentSize"/> (point anchors).</summary>
    public Vector2 CentreIn(Vector2 parentSize) =>
        ((AnchorMin - Middle) * parentSize) + Position + ((Middle - Pivot) * SizeDelta);

    public void ApplyTo(RectTransform rt)
    {
        if (IsPoint)
        {
            rt.Place(AnchorMin, Position, SizeDelta, Pivot);
            return;
        }

        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.SizeDelta = SizeDelta;
        var p = rt.Transform.LocalPosition;
        rt.Transform.LocalPosition = new Vector3(Position, p.Z);
    }
}

/// <summary>
/// The two arrangements of a screen or window, portrait and landscape (<see cref="ScreenLayout.IsLandscape"/>):
/// each rectangle added keeps the placement it was built with for portrait and takes the one given
/// for landscape. The arrangement is chosen when the object is switched on and again whenever the
/// window changes between the two shapes, so a window open during a resize turns with it. Nothing
/// is touched while the shape stays, so a steady frame costs one comparison.
/// </summary>
public sealed class OrientationLayout : Component
{
    private readonly List<(RectTransform Rect, Placement Portrait, Placement Landscape)> _rects = [];
    private readonly List<Action<bool>> _actions = [];
    private int _applied = -1;
    private int _screenVersion = -1;

    /// <summary>Whether the landscape arrangement is the one in place.</summary>
    public bool Landscape => _applied == 1;

    /// <summary>The object's arrangement, made on first use.</summary>
    public static OrientationLayout Of(SceneObject obj) => obj.GetComponent<OrientationLayout>() ?? obj.AddComponent<OrientationLayout>();

    /// <summary>Gives <paramref name="rect"/> its landscape placement; its placement now is its portrait one.</summary>
    public void Add(RectTransform rect, Placement landscape)
    {
        _rects.Add((rect, Placement.Of(rect), landscape));
        if (_applied == 1)
        {
            landscape.ApplyTo(rect);
        }
    }

    /// <summary>Puts a rectangle of this layout in its portrait or landscape place, whatever the window's
    /// shape: for a window that stands as in portrait while it has little to show.</summary>
    public void Apply(RectTransform rect, bool landscape)
    {
        foreach (var (r, portrait, wide) in _rects)
        {
            if (r == rect)
            {
                (landscape ? wide : portrait).ApplyTo(r);
            }
        }
    }

    /// <summary>Something else that changes with the arrangement (a font size, a part shown in one
    /// of them only); called with true for landscape, and at once when the arrangement is known.</summary>
    public void Add(Action<bool> onSwitch)
    {
        _actions.Add(onSwitch);
        if (_applied >= 0)
        {
            onSwitch(_applied == 1);
        }
    }

    /// <summary>Chooses the arrangement for the window's shape now, if it changed.</summary>
    public void Refresh()
    {
        var screen = Context.Screen;
        if (_screenVersion == screen.Version && _applied >= 0)
        {
            return;
        }

        _screenVersion = screen.Version;
        int want = ScreenLayout.IsLandscape(screen.Width, screen.Height) ? 1 : 0;
        if (want == _applied)
        {
            return;
        }

        _applied = want;
        foreach (var (rect, portrait, landscape) in _rects)
        {
            (want == 1 ? landscape : portrait).ApplyTo(rect);
        }

        foreach (var action in _actions)
        {
            action(want == 1);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>
    /// A landscape arrangement of a portrait column: the rectangles of <paramref name="left"/> and
    /// <paramref name="right"/> (children of <paramref name="container"/> with point anchors) become
    /// two columns side by side, each keeping the order, the spacing and the sideways offsets it had
    /// in portrait, centred in its half of the landscape container below <paramref name="topReserve"/>
    /// and above <paramref name="bottomReserve"/> (canvas units kept free for a title or a badge).
    /// </summary>
    public void Columns(Vector2 portraitSize, Vector2 landscapeSize, IReadOnlyList<RectTransform> left, IReadOnlyList<RectTransform> right,
        float topReserve = 0f, float bottomReserve = 0f, float split = 0.5f)
    {
        float leftCentre = -landscapeSize.X * 0.5f * (1f - split);
        float rightCentre = landscapeSize.X * 0.5f * split;
        float middle = ((landscapeSize.Y * 0.5f) - topReserve + ((-landscapeSize.Y * 0.5f) + bottomReserve)) * 0.5f;
        Column(portraitSize, left, leftCentre, middle);
        Column(portraitSize, right, rightCentre, middle);
    }

    /// <summary>One column of <see cref="Columns"/>, centred on (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Column(Vector2 portraitSize, IReadOnlyList<RectTransform> rects, float x, float y)
    {
        if (rects.Count == 0)
        {
            return;
        }

        float top = float.MinValue, bottom = float.MaxValue, centreX = 0f;
        foreach (var rt in rects)
        {
            var c = Placement.Of(rt).CentreIn(portraitSize);
            top = MathF.Max(top, c.Y + (rt.SizeDelta.Y * 0.5f));
            bottom = MathF.Min(bottom, c.Y - (rt.SizeDelta.Y * 0.5f));
        }

        // Offsets across are kept from the portrait column's own centre line.
        float mid = (top + bottom) * 0.5f;
        foreach (var rt in rects)
        {
            var c = Placement.Of(rt).CentreIn(portraitSize);
            Add(rt, Placement.Centre(new Vector2(x + c.X - centreX, y + (c.Y - mid)), rt.SizeDelta));
        }
    }
}
