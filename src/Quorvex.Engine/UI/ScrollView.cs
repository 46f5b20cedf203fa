using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> slides up and down inside <see cref="Viewport"/>,
/// which clips it (a <see cref="RectMask"/>). The content's local y is the scroll offset: 0 shows
/// its top, <see cref="ScrollRange"/> its bottom. Dragging moves it with the pointer, a release keeps
/// the drag's speed and slows down, and the ends either stretch and spring back or stop it. The
/// mouse wheel glides it by <see cref="WheelStep"/>. Subclasses hook the drag callbacks (call the
/// base first) and <see cref="OnFixedStep"/>. Nothing here allocates per frame.
/// </summary>
public class ScrollView : Component, IDragHandler, IScrollHandler
{
    // For the rare raycast on a press: made then, and kept for the next one.
    private DrawListBuilder? _query;

    private RectTransform? _content;
    private StackLayout? _contentLayout;
    private float _dragStartOffset;
    private float _dragStartPointerY;
    private float _lastOffset;
    private float? _glideTarget;

    public RectTransform? Viewport { get; set; }

    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _contentLayout = value?.GameObject.GetComponent<StackLayout>();
        }
    }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding after a release.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved by one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Speed of the content in its units per second; positive moves it up (towards its bottom).</summary>
    public float Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>The content's local y: 0 at the top, <see cref="ScrollRange"/> at the bottom, outside while stretched.</summary>
    public float ScrollOffset
    {
        get => _content?.Transform.LocalPosition.Y ?? 0f;
        set => SetOffset(value);
    }

    /// <summary>How far the content can move: its height less the viewport's, never below 0.</summary>
    public float ScrollRange => MathF.Max(0f, ContentHeight - ViewportHeight);

    public float ContentHeight
    {
        get
        {
            var c = _content;
            if (c == null)
            {
                return 0f;
            }

            _contentLayout?.RebuildIfChanged();

            // Top-anchored content is as tall as its size delta, even before the next layout pass.
            return c.AnchorMin.Y == c.AnchorMax.Y ? MathF.Max(0f, c.SizeDelta.Y) : c.Size.Y;
        }
    }

    public float ViewportHeight
    {
        get
        {
            var v = Viewport;
            if (v == null)
            {
                return 0f;
            }

            if (v.Size == Vector2.Zero)
            {
                // Not laid out yet (built this frame): lay out now, so positions set at start-up hold.
                GameObject.GetComponentInParent<Canvas>()?.Layout();
            }

            return v.Size.Y;
        }
    }

    /// <summary>
    /// 1 shows the top of the content, 0 its bottom. Content no taller than the viewport cannot
    /// scroll and reads 1 (its top is shown); setting it then keeps the content at the top.
    /// Setting stops any movement; values are clamped to 0…1 and NaN is ignored.
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0.001f ? 1f : 1f - (ScrollOffset / range);
        }

        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            StopMovement();
            SetOffset((1f - Math.Clamp(value, 0f, 1f)) * ScrollRange);
        }
    }

    /// <summary>Builds a scroll view under <paramref name="parent"/>: the view, a clipping viewport
    /// filling it, and an empty top-anchored content. Place the returned view's rectangle.</summary>
    public static T Create<T>(Transform parent, string name = "scroll")
        where T : ScrollView, new()
    {
        var root = new SceneObject(parent.GameObject.Scene, name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var view = root.AddComponent<T>();

        var viewportObj = new SceneObject(parent.GameObject.Scene, "viewport", root.Transform);
        var viewport = viewportObj.AddComponent<RectTransform>().Stretch();
        viewportObj.AddComponent<RectMask>();

        // Invisible, but it catches drags that start between the items.
        viewportObj.AddComponent<Image>().Color = Color.Clear;

        var contentObj = new SceneObject(parent.GameObject.Scene, "content", viewportObj.Transform);
        var content = contentObj.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;

        view.Viewport = viewport;
        view.Content = content;
        return view;
    }

    /// <summary>Glides the content so that <paramref name="target"/> (a descendant) is fully shown,
    /// <paramref name="margin"/> content units inside the viewport's edges where there is room.</summary>
    public void ScrollIntoView(RectTransform target, float margin = 24f, bool instant = false)
    {
        var v = Viewport;
        if (v == null || _content == null || !target.Transform.IsChildOf(_content.Transform))
        {
            return;
        }

        _ = ViewportHeight;
        float scale = MathF.Abs(_content.Transform.LossyScale.Y);
        if (scale < 1e-5f)
        {
            return;
        }

        var vb = v.CanvasBounds;
        var tb = target.CanvasBounds;
        float m = margin * scale;
        float delta = 0f;
        if (tb.YMax > vb.YMax - m || tb.Height > vb.Height - (2 * m))
        {
            delta = -(tb.YMax - (vb.YMax - m)) / scale;
        }
        else if (tb.Y < vb.Y + m)
        {
            delta = (vb.Y + m - tb.Y) / scale;
        }

        if (delta == 0f)
        {
            return;
        }

        float goal = Math.Clamp(ScrollOffset + delta, 0f, ScrollRange);
        Velocity = 0f;
        if (instant)
        {
            _glideTarget = null;
            SetOffset(goal);
        }
        else
        {
            _glideTarget = goal;
        }
    }

    public void StopMovement()
    {
        Velocity = 0f;
        _glideTarget = null;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (_content == null)
        {
            return;
        }

        IsDragging = true;
        _glideTarget = null;
        Velocity = 0f;
        _dragStartOffset = ScrollOffset;
        _dragStartPointerY = e.Position.Y;
        _lastOffset = _dragStartOffset;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsDragging || _content == null)
        {
            return;
        }

        float scale = MathF.Abs(_content.Transform.LossyScale.Y);
        if (scale < 1e-5f)
        {
            return;
        }

        // Window y grows downwards: moving the pointer up moves the content up.
        float raw = _dragStartOffset + ((_dragStartPointerY - e.Position.Y) / scale);
        float range = ScrollRange;
        if (Movement == ScrollMovement.Elastic)
        {
            float view = MathF.Max(1f, ViewportHeight);
            if (raw < 0f)
            {
                raw = -RubberBand(-raw, view);
            }
            else if (raw > range)
            {
                raw = range + RubberBand(raw - range, view);
            }
        }
        else
        {
            raw = Math.Clamp(raw, 0f, range);
        }

        SetOffset(raw);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        IsDragging = false;
        if (!Inertia)
        {
            Velocity = 0f;
        }
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (_content == null || e.ScrollDelta == 0 || IsDragging)
        {
            return;
        }

        Velocity = 0f;
        float from = _glideTarget ?? Math.Clamp(ScrollOffset, 0f, ScrollRange);
        _glideTarget = Math.Clamp(from - (e.ScrollDelta * WheelStep), 0f, ScrollRange);
    }

    /// <summary>Runs at the engine's fixed time step, after the frame's input and before its update.</summary>
    protected virtual void OnFixedStep()
    {
    }

    protected override void FixedUpdate() => OnFixedStep();

    protected override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }

    protected override void Update()
    {
        if (_content == null)
        {
            return;
        }

        float dt = Clock.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        StopOnPress();
        float offset = ScrollOffset;
        if (IsDragging)
        {
            float now = (offset - _lastOffset) / dt;
            Velocity += (now - Velocity) * Time.FrameRate.Approach(10f / Time.FrameRate.Reference, dt);
            _lastOffset = offset;
            return;
        }

        float range = ScrollRange;
        if (_glideTarget is { } goal)
        {
            offset += (goal - offset) * (1f - MathF.Exp(-dt * 14f));
            if (MathF.Abs(goal - offset) < 0.5f)
            {
                offset = goal;
                _glideTarget = null;
            }

            SetOffset(offset);
            return;
        }

        float over = offset < 0f ? offset : offset > range ? offset - range : 0f;
        if (Movement == ScrollMovement.Elastic && over != 0f)
        {
            float end = offset - over;
            float v = Velocity;
            offset = SmoothDamp(offset, end, ref v, Elasticity, dt);
            Velocity = v;
            if (MathF.Abs(offset - end) < 0.5f)
            {
                offset = end;
                Velocity = 0f;
            }
        }
        else if (Inertia && Velocity != 0f)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f)
            {
                Velocity = 0f;
            }

            offset += Velocity * dt;
        }
        else
        {
            Velocity = 0f;
        }

        if (Movement == ScrollMovement.Clamped && (offset < 0f || offset > range))
        {
            offset = Math.Clamp(offset, 0f, range);
            Velocity = 0f;
        }

        SetOffset(offset);
    }

    /// <summary>How far content pulled <paramref name="over"/> past an end actually moves: less and less.</summary>
    private static float RubberBand(float over, float view) => (1f - (1f / ((over * 0.55f / view) + 1f))) * view;

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }

    private void SetOffset(float offset)
    {
        if (_content == null || float.IsNaN(offset))
        {
            return;
        }

        var p = _content.Transform.LocalPosition;
        _content.Transform.LocalPosition = new Vector3(p.X, offset, p.Z);
    }

    // A press on the moving list catches it, as a finger on a spinning list would.
    private void StopOnPress()
    {
        var input = Context.Input;
        if (!input.PointerPressed || (Velocity == 0f && _glideTarget == null) || Viewport == null)
        {
            return;
        }

        var hit = UiRaycaster.Raycast(_query ??= new DrawListBuilder(), GameObject.Scene, input.PointerPosition, out _);
        if (hit != null && hit.Transform.IsChildOf(Transform))
        {
            StopMovement();
        }
    }
}
