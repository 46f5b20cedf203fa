using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Keyboard reach for buttons: Tab / Shift+Tab step through the buttons of the topmost open
/// <see cref="FocusScope"/> in reading order (all buttons when no scope is open), the arrow keys
/// move to the nearest button in their direction (unless the focused one takes them, see
/// <see cref="Button.ArrowKeys"/>), Enter or Space presses the focused one. A ring
/// drawn over everything marks it; using the mouse hides the ring until a key is used again. A
/// focused button inside a scroll view is scrolled into view.
/// <para>Other keyboard users of these keys (the board's own keyboard play) take over by switching
/// the manager off (<see cref="Component.Enabled"/>) or with <see cref="RequireScope"/>, which leaves
/// the keys alone while no scope is open. <see cref="IsActive"/> says whether it takes them now.</para>
/// </summary>
public sealed class FocusManager : Component
{
    /// <summary>Canvas order of the ring: above every window.</summary>
    public const int RingSortingOrder = 30000;

    private static readonly Comparison<Candidate> ReadingOrder = CompareReadingOrder;

    private readonly List<Candidate> _candidates = [];
    private Canvas _canvas = null!;
    private RectTransform _clip = null!;
    private RectTransform _ring = null!;

    // The focus was put on a window's main button as it opened: Enter presses it without a Tab first.
    private bool _enterReady;
    private Image _ringImage = null!;
    private FocusScope? _scope;
    private bool _scopeKnown;
    private Button? _rootLastFocused;
    private Sprite? _fallbackRing;

    /// <summary>Only take the keys while a focus scope is open.</summary>
    public bool RequireScope { get; set; }

    public Button? Focused { get; private set; }

    public bool RingVisible { get; private set; }

    /// <summary>A sliced outline sprite for the ring; a plain square outline when not set.</summary>
    public Sprite? RingSprite { get; set; }

    public float RingBorderScale { get; set; } = 1f;

    /// <summary>The ring sprite's corner radius in its pixels. When set, the ring's corners follow
    /// each button's <see cref="Button.CornerRadius"/> instead of <see cref="RingBorderScale"/>.</summary>
    public float RingCornerPixels { get; set; }

    public Color RingColor { get; set; } = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>How far the ring stands off the button's edges, in canvas units.</summary>
    public float RingPadding { get; set; } = 10f;

    /// <summary>Whether the ring breathes (its margin and opacity swing a little).</summary>
    public bool RingPulse { get; set; } = true;

    /// <summary>Room kept between a focused button in a scroll view and the view's edges.</summary>
    public float ScrollMargin { get; set; } = 24f;

    /// <summary>Whether the manager takes Tab, the arrows, Enter and Space this frame.</summary>
    public bool IsActive => IsActiveAndEnabled && (!RequireScope || FocusScope.Topmost(GameObject.Scene) != null);

    /// <summary>Builds a manager with its ring canvas as a new root object of <paramref name="scene"/>.</summary>
    public static FocusManager Create(Scene.Scene scene, string name = "focus")
    {
        var root = new SceneObject(scene, name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = RingSortingOrder;

        var clipObj = new SceneObject(scene, "focus_clip", root.Transform);
        var clip = clipObj.AddComponent<RectTransform>();
        clipObj.AddComponent<RectMask>();

        var ringObj = new SceneObject(scene, "focus_ring", clipObj.Transform);
        var ring = ringObj.AddComponent<RectTransform>();
        var image = ringObj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Type = ImageType.Sliced;
        ringObj.SetActive(false);

        var manager = root.AddComponent<FocusManager>();
        manager._canvas = canvas;
        manager._clip = clip;
        manager._ring = ring;
        manager._ringImage = image;
        return manager;
    }

    /// <summary>Moves the focus to <paramref name="button"/> (null clears it) and, if asked, shows the ring.</summary>
    public void Focus(Button? button, bool showRing = true)
    {
        SetFocus(button);
        if (button != null)
        {
            RingVisible |= showRing;
            ScrollToFocused();
        }
        else
        {
            RingVisible = false;
        }
    }

    public void HideRing() => RingVisible = false;

    /// <summary>Moves the focus to the next (1) or previous (−1) button in reading order and shows
    /// the ring: what Tab does, for widgets that take Tab themselves while they have the keys.</summary>
    public void MoveFocus(int direction)
    {
        var next = Step(FocusScope.Topmost(GameObject.Scene), direction < 0 ? -1 : 1);
        if (next != null)
        {
            SetFocus(next);
            RingVisible = true;
            ScrollToFocused();
        }
    }

    protected override void OnEnable() => GameObject.Scene.Focus = this;

    protected override void OnDisable()
    {
        if (GameObject.Scene.Focus == this)
        {
            GameObject.Scene.Focus = null;
        }

        RingVisible = false;
        if (_ring != null)
        {
            _ring.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var input = Context.Input;
        if (input.PointerPressed || input.Wheel != 0 || input.PointerDelta.LengthSquared() > 4f)
        {
            RingVisible = false;
        }

        var scope = FocusScope.Topmost(GameObject.Scene);
        if (RequireScope && scope == null)
        {
            RingVisible = false;
            _scope = null;
            _scopeKnown = false;
            return;
        }

        if (!_scopeKnown || scope != _scope)
        {
            _scope = scope;
            _scopeKnown = true;
            var remembered = scope != null ? scope.LastFocused : _rootLastFocused;
            Focused = null;

            // A window opens with its main button focused, so that Enter answers it at once; on
            // the bare screen the first key only shows where the focus is.
            SetFocus(IsCandidate(remembered, scope) ? remembered : RingVisible || scope != null ? DefaultIn(scope) : null);
            _enterReady = scope != null;
            if (Focused != null && RingVisible)
            {
                ScrollToFocused();
            }
        }
        else if (Focused != null && !IsCandidate(Focused, scope))
        {
            // The button went away (hidden, disabled): keep the ring on something sensible.
            SetFocus(RingVisible ? DefaultIn(scope) : null);
        }

        if (input.KeyboardGrabbed)
        {
            // A text field being edited or an open list has the keys.
            return;
        }

        bool tab = input.GetKeyDown(KeyCode.Tab);
        int dx = (input.GetKeyDown(KeyCode.Right) ? 1 : 0) - (input.GetKeyDown(KeyCode.Left) ? 1 : 0);
        int dy = (input.GetKeyDown(KeyCode.Up) ? 1 : 0) - (input.GetKeyDown(KeyCode.Down) ? 1 : 0);
        bool press = input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space);
        if (!tab && dx == 0 && dy == 0 && !press)
        {
            return;
        }

        if (press && _enterReady && !RingVisible)
        {
            // The main button may have popped in after the window opened.
            var main = scope?.DefaultButton is { } d && IsCandidate(d, scope) ? d : Focused;
            if (main != null)
            {
                SetFocus(main);
                RingVisible = true;
                main.Press();
                return;
            }
        }

        if (!RingVisible || Focused == null)
        {
            // The first key only shows where the focus is.
            SetFocus(Focused ?? DefaultIn(scope));
            RingVisible = Focused != null;
            ScrollToFocused();
            return;
        }

        if (press)
        {
            Focused.Press();
            return;
        }

        if ((dx != 0 || dy != 0) && Focused.ArrowKeys is { } keys && keys(dx, dy))
        {
            return;
        }

        var next = tab ? Step(scope, input.Shift ? -1 : 1) : Nearest(scope, new Vector2(dx, dy));
        if (next != null)
        {
            SetFocus(next);
            ScrollToFocused();
        }
    }

    protected override void LateUpdate()
    {
        var button = Focused;
        if (_ring == null)
        {
            return;
        }

        if (!RingVisible || button == null || !button.IsActiveAndEnabled)
        {
            _ring.GameObject.SetActive(false);
            return;
        }

        var canvas = button.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            _ring.GameObject.SetActive(false);
            return;
        }

        // The button's canvas is laid out when drawn, after this: lay it out now so the ring sits
        // where the button will be drawn in this frame.
        canvas.Layout();
        float f = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
        _canvas.ScaleFactor = f;
        _canvas.Layout();

        var clip = ClipBounds(button);
        _clip.Place(Vector2.Zero, new Vector2(clip.X / f, clip.Y / f), new Vector2(clip.Width / f, clip.Height / f), Vector2.Zero);

        float wave = RingPulse ? 0.5f + (0.5f * (float)Math.Sin(Clock.UnscaledTime * 5)) : 1f;
        float pad = RingPadding + (RingPulse ? 4f * wave : 0f);
        var b = button.Rect.CanvasBounds;
        var pos = new Vector2((b.X - clip.X) / f, (b.Y - clip.Y) / f) - new Vector2(pad, pad);
        var size = new Vector2(b.Width / f, b.Height / f) + new Vector2(2 * pad, 2 * pad);
        _ring.Place(Vector2.Zero, pos, size, Vector2.Zero);

        _ringImage.Sprite = RingSprite ?? FallbackRing();
        _ringImage.BorderScale = RingSprite == null ? 1f
            : RingCornerPixels > 0 && button.CornerRadius >= 0 ? (button.CornerRadius + pad) / RingCornerPixels
            : RingBorderScale;
        float alpha = CanvasGroup.EffectiveAlpha(button.GameObject) * (RingPulse ? 0.7f + (0.3f * wave) : 1f);
        _ringImage.Color = RingColor.WithAlpha(RingColor.A * alpha);
        _ring.GameObject.SetActive(true);
    }

    private static int CompareReadingOrder(Candidate a, Candidate b)
    {
        // A scrolled list is read as one block where its viewport stands, and inside it in the
        // list's own order: where scrolling has moved its items must not interleave them with the
        // buttons round it.
        return a.List != null && a.List == b.List
            ? CompareReadingOrder(a.InList, a.Size, b.InList, b.Size)
            : CompareReadingOrder(a.Anchor, a.AnchorSize, b.Anchor, b.AnchorSize);
    }

    private static int CompareReadingOrder(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize)
    {
        // Same row when the centres are closer than half the shorter one's height.
        float tolerance = MathF.Min(aSize.Y, bSize.Y) * 0.5f;
        if (MathF.Abs(a.Y - b.Y) > tolerance)
        {
            return b.Y.CompareTo(a.Y);
        }

        return a.X.CompareTo(b.X);
    }

    private Sprite FallbackRing()
    {
        if (_fallbackRing != null)
        {
            return _fallbackRing;
        }

        var pic = new Picture(24, 24) { Name = "focus_ring_fallback" };
        for (int y = 0; y < 24; y++)
        {
            for (int x = 0; x < 24; x++)
            {
                bool edge = x < 4 || y < 4 || x >= 20 || y >= 20;
                pic.SetPixel32(x, y, edge ? 0xFFFFFFFFu : 0xFFFFFF00u);
            }
        }

        pic.Apply();
        _fallbackRing = new Sprite(pic, new RectF(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        return _fallbackRing;
    }

    /// <summary>The window rectangle the ring may be drawn in: the nearest clipping mask above the button, or the whole window.</summary>
    private RectF ClipBounds(Button button)
    {
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask>();
            if (mask != null && mask.Enabled && t.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                // Let the ring overhang the mask by its padding, so an item at the edge keeps it whole.
                var m = rt.CanvasBounds;
                float grow = (RingPadding + 6f) * (_canvas.ScaleFactor <= 0 ? 1f : _canvas.ScaleFactor);
                return new RectF(m.X - grow, m.Y - grow, m.Width + (2 * grow), m.Height + (2 * grow));
            }
        }

        var screen = Context.Screen;
        return new RectF(0, 0, screen.Width, screen.Height);
    }

    private bool IsCandidate(Button? b, FocusScope? scope)
    {
        if (b == null || b.GameObject.Scene != GameObject.Scene || !b.IsInteractable())
        {
            return false;
        }

        if (scope != null && !b.Transform.IsChildOf(scope.Transform))
        {
            return false;
        }

        if (b.GameObject.GetComponentInParent<Canvas>() == null || CanvasGroup.EffectiveAlpha(b.GameObject) <= 0.01f)
        {
            return false;
        }

        var size = b.Rect.Size;
        return size.X > 0 && size.Y > 0;
    }

    private void Collect(FocusScope? scope)
    {
        _candidates.Clear();
        var all = GameObject.Scene.Buttons;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (IsCandidate(b, scope))
            {
                var r = b.Rect.CanvasBounds;
                var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
                var size = new Vector2(r.Width, r.Height);
                var list = b.GameObject.GetComponentInParent<ScrollView>();
                if (list?.Viewport is { } viewport && list.Content is { } content)
                {
                    var v = viewport.CanvasBounds;
                    var c = content.CanvasBounds;
                    _candidates.Add(new Candidate(b, centre, size, list, centre - new Vector2(c.X, c.Y + c.Height),
                        new Vector2(v.X + (v.Width * 0.5f), v.Y + (v.Height * 0.5f)), new Vector2(v.Width, v.Height)));
                }
                else
                {
                    _candidates.Add(new Candidate(b, centre, size, null, Vector2.Zero, centre, size));
                }
            }
        }

        _candidates.Sort(ReadingOrder);
    }

    private Button? DefaultIn(FocusScope? scope)
    {
        if (scope != null && IsCandidate(scope.DefaultButton, scope))
        {
            return scope.DefaultButton;
        }

        Collect(scope);
        return _candidates.Count > 0 ? _candidates[0].Button : null;
    }

    private Button? Step(FocusScope? scope, int direction)
    {
        Collect(scope);
        int n = _candidates.Count;
        if (n == 0)
        {
            return null;
        }

        int at = -1;
        for (int i = 0; i < n; i++)
        {
            if (_candidates[i].Button == Focused)
            {
                at = i;
                break;
            }
        }

        if (at < 0)
        {
            return _candidates[direction > 0 ? 0 : n - 1].Button;
        }

        return _candidates[(((at + direction) % n) + n) % n].Button;
    }

    private Button? Nearest(FocusScope? scope, Vector2 direction)
    {
        if (Focused == null)
        {
            return null;
        }

        Collect(scope);
        var from = Focused.Rect.CanvasBounds;
        var origin = new Vector2(from.X + (from.Width * 0.5f), from.Y + (from.Height * 0.5f));
        var dir = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.Button == Focused)
            {
                continue;
            }

            var v = c.Centre - origin;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f)
            {
                continue;
            }

            // Off to the side costs more than straight ahead, so a grid moves by rows and columns.
            float across = MathF.Abs((v.X * dir.Y) - (v.Y * dir.X));
            float score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c.Button;
            }
        }

        return best;
    }

    private void SetFocus(Button? button)
    {
        Focused = button;
        if (_scope != null)
        {
            _scope.LastFocused = button;
        }
        else
        {
            _rootLastFocused = button;
        }
    }

    private void ScrollToFocused()
    {
        var b = Focused;
        b?.GameObject.GetComponentInParent<ScrollView>()?.ScrollIntoView(b.Rect, ScrollMargin);
    }

    /// <param name="List">The scroll view the button is in, if any.</param>
    /// <param name="InList">Its centre from the top left of the list's content, which scrolling does not move.</param>
    /// <param name="Anchor">Where it stands among the other buttons: its centre, or its list's viewport's.</param>
    private readonly record struct Candidate(Button Button, Vector2 Centre, Vector2 Size, ScrollView? List, Vector2 InList, Vector2 Anchor, Vector2 AnchorSize);
}
