using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a
/// fill and a handle along <see cref="Track"/>. A press anywhere on the slider's own rectangle puts
/// the value under the pointer and keeps following the pointer until it is released, with no drag
/// threshold (a slider that waited for one would feel stuck). For the keyboard it needs a
/// <see cref="Button"/> on the same object, added after it: Tab reaches that button, and while it
/// has the focus Left and Right step the value by <see cref="KeyStep"/>.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _following;
    private Canvas? _canvas;
    private Button? _button;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            _max = Math.Max(_max, _min);
            SetValueWithoutNotify(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? Math.Max(value, _min) : _min;
            SetValueWithoutNotify(_value);
        }
    }

    /// <summary>Values snap to whole multiples of this above <see cref="MinValue"/>; 0 for none.</summary>
    public float Snap { get; set; }

    /// <summary>How far one arrow key moves the value; a tenth of the range when 0.</summary>
    public float KeyStep { get; set; }

    /// <summary>The current value; setting it clamps and snaps, and reports a change.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value != before)
            {
                ValueChanged?.Invoke(_value);
            }
        }
    }

    /// <summary>The value as a share of the range, 0…1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + ((_max - _min) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>The rectangle the value runs along (its left edge is the minimum); the slider's own when not set.</summary>
    public RectTransform? Track { get; set; }

    /// <summary>Stretched from the track's left edge to the value.</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Centred on the value.</summary>
    public RectTransform? Handle { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether a press is being followed now.</summary>
    public bool IsDragging => _following;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Runs after every change of the value by the player or through <see cref="Value"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without reporting it (showing a stored setting).</summary>
    public void SetValueWithoutNotify(float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, _min, _max) : _min;
        if (Snap > 0)
        {
            v = Math.Clamp(_min + (MathF.Round((v - _min) / Snap) * Snap), _min, _max);
        }

        _value = v;
        ApplyVisual();
    }

    /// <summary>One step left (-1) or right (+1), as the arrow keys do.</summary>
    public void StepBy(int direction)
    {
        float step = KeyStep > 0 ? KeyStep : (_max - _min) / 10f;
        if (step <= 0)
        {
            return;
        }

        // Counted in whole steps, so ten presses from the top land exactly on the bottom instead of
        // a rounding error above it.
        float steps = MathF.Round((_value - _min) / step, 3);
        float next = direction > 0 ? MathF.Floor(steps) + 1 : MathF.Ceiling(steps) - 1;
        Value = _min + (next * step);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        _following = true;
        _canvas = e.Canvas;
        FollowPointer(e.CanvasPosition);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_following)
        {
            FollowPointer(e.CanvasPosition);
        }

        _following = false;
    }

    // The slider takes the drag itself, so a scroll view around it does not scroll while the
    // player moves the handle; following is done every frame in Update.
    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    protected override void Start()
    {
        _button = GameObject.GetComponent<Button>();
        if (_button != null)
        {
            _button.ArrowKeys = TakeArrow;
        }

        ApplyVisual();
    }

    protected override void OnDisable() => _following = false;

    protected override void Update()
    {
        if (!_following)
        {
            return;
        }

        var input = Context.Input;
        if (!input.PointerHeld || !IsInteractable())
        {
            _following = false;
            return;
        }

        var screen = input.PointerPosition;
        FollowPointer(_canvas != null ? _canvas.ScreenToCanvas(screen) : new Vector2(screen.X, Context.Screen.Height - screen.Y));
    }

    private bool TakeArrow(int dx, int dy)
    {
        _ = dy;
        if (dx == 0 || !IsInteractable())
        {
            return false;
        }

        StepBy(dx);
        return true;
    }

    private void FollowPointer(Vector2 canvasPoint)
    {
        var track = Track ?? Rect;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), track.Transform.WorldToLocal);
        var r = track.LocalRect;
        if (r.Width <= 0)
        {
            return;
        }

        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void ApplyVisual()
    {
        float n = NormalizedValue;
        if (Fill != null)
        {
            Fill.AnchorMin = new Vector2(0f, Fill.AnchorMin.Y);
            Fill.AnchorMax = new Vector2(n, Fill.AnchorMax.Y);
        }

        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(n, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(n, Handle.AnchorMax.Y);
        }
    }
}
