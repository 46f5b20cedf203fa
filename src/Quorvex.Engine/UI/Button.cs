using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// A clickable widget. A click needs the press and the release on the button, the pointer kept
/// within the drag threshold in between, and the button interactable (its own flag, every canvas
/// group above it, and active). The state shows on <see cref="TargetGraphic"/> by tint or sprite
/// swap, and optionally by sinking <see cref="SinkTarget"/> while pressed.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterExitHandler
{
    /// <summary>How long a keyboard press shows the pressed look, in real seconds.</summary>
    public const float KeyPressFlash = 0.12f;


    private bool _interactable = true;
    private bool _hover;
    private bool _pressed;
    private bool _cancelled;
    private PointerEventData? _press;
    private double _flashUntil = -1;
    private float _sink;
    private float _tintBlend = 1f;
    private Color _fromTint = Color.White;
    private Color _toTint = Color.White;
    private Color _baseColor;
    private Color _appliedColor;
    private bool _hasBase;
    private Sprite? _baseSprite;
    private Sprite? _appliedSprite;
    private Vector3 _sinkRest;
    private bool _hasSinkRest;
    private RectTransform? _rect;

    public ButtonClickedEvent OnClick { get; } = new();

    /// <summary>The button's own switch; see <see cref="IsInteractable"/> for the full rule.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }
        }
    }

    /// <summary>The image that shows the state; the image on the button's own object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>Tints multiplied into the target's own colour, per state.</summary>
    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(1.06f, 1.06f, 1.06f, 1f);

    public Color PressedTint { get; set; } = new(0.84f, 0.84f, 0.84f, 1f);

    public Color DisabledTint { get; set; } = new(0.72f, 0.72f, 0.76f, 0.6f);

    /// <summary>Seconds a tint change takes (real time).</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>An object moved down by <see cref="SinkDepth"/> while pressed (the face of a raised button).</summary>
    public Transform? SinkTarget { get; set; }

    /// <summary>How far the sink target moves down when pressed, in its parent's units.</summary>
    public float SinkDepth { get; set; }

    /// <summary>The corner radius of the button's shape in canvas units, so the focus ring can
    /// follow it; negative when unknown.</summary>
    public float CornerRadius { get; set; } = -1f;

    public ButtonState State { get; private set; }

    /// <summary>Arrow keys the focused button takes for itself instead of moving the focus (a
    /// slider's Left and Right): given the direction (x, y), true when the key was used.</summary>
    public Func<int, int, bool>? ArrowKeys { get; set; }

    public RectTransform Rect => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Whether a click or a key would press it now.</summary>
    public bool IsInteractable() =>
        _interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    /// <summary>Presses the button as a click would (keyboard, automation): shows the pressed
    /// look for a moment and calls the listeners. False when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable())
        {
            return false;
        }

        _flashUntil = Clock.UnscaledTime + KeyPressFlash;
        OnClick.Invoke(Context.Log);
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        _cancelled = false;
        _press = e;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Travelled(e);
        _pressed = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        bool wasCancelled = _cancelled || Travelled(e);
        _press = null;
        if (wasCancelled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke(Context.Log);
    }

    public void OnPointerEnter(PointerEventData e) => _hover = true;

    public void OnPointerExit(PointerEventData e) => _hover = false;

    protected override void OnEnable()
    {
        GameObject.Scene.Buttons.Add(this);
        ApplyState(instant: true);
    }

    protected override void OnDisable()
    {
        GameObject.Scene.Buttons.Remove(this);
        _pressed = false;
        _hover = false;
        _press = null;
        _flashUntil = -1f;
        _sink = 0f;
        ApplyState(instant: true);
    }

    protected override void Update()
    {
        if (_pressed && _press != null)
        {
            Travelled(_press);
        }

        ApplyState(instant: false);
    }

    private static Color Scale(Color c, Color tint) =>
        new(Math.Clamp(c.R * tint.R, 0f, 1f), Math.Clamp(c.G * tint.G, 0f, 1f), Math.Clamp(c.B * tint.B, 0f, 1f), Math.Clamp(c.A * tint.A, 0f, 1f));

    // A drag within a button that has no scroll view above it never reaches the router's threshold
    // (that needs a drag handler), so the button measures the travel itself.
    private bool Travelled(PointerEventData e)
    {
        if (e.Dragging || Vector2.Distance(e.Position, e.PressPosition) >= PointerRouter.DragThreshold)
        {
            _cancelled = true;
        }

        return _cancelled;
    }

    private ButtonState CurrentState()
    {
        if (!IsInteractable())
        {
            return ButtonState.Disabled;
        }

        if ((_pressed && _hover && !_cancelled) || Clock.UnscaledTime < _flashUntil)
        {
            return ButtonState.Pressed;
        }

        return _hover && !_pressed ? ButtonState.Highlighted : ButtonState.Normal;
    }

    private void ApplyState(bool instant)
    {
        if (GameObject == null)
        {
            return;
        }

        var state = IsActiveAndEnabled ? CurrentState() : ButtonState.Normal;
        var target = TargetGraphic ?? GameObject.GetComponent<Graphic>();
        if (state != State || instant)
        {
            State = state;
            _fromTint = _tintBlend >= 1f ? _toTint : Color.Lerp(_fromTint, _toTint, _tintBlend);
            _toTint = state switch
            {
                ButtonState.Highlighted => HighlightedTint,
                ButtonState.Pressed => PressedTint,
                ButtonState.Disabled => DisabledTint,
                _ => NormalTint,
            };
            _tintBlend = instant || FadeDuration <= 0 ? 1f : 0f;
        }

        if (target != null)
        {
            ApplyLook(target, state);
        }

        ApplySink(state == ButtonState.Pressed ? 1f : 0f, instant);
    }

    private void ApplyLook(Graphic target, ButtonState state)
    {
        // Someone else (a skin change, a fade) may have set the colour or sprite: adopt it as the base.
        if (!_hasBase || target.Color != _appliedColor)
        {
            _baseColor = target.Color;
            _hasBase = true;
        }

        var image = target as Image;
        if (image != null && image.Sprite != _appliedSprite)
        {
            _baseSprite = image.Sprite;
        }

        if (_tintBlend < 1f)
        {
            float dt = GameObject.Scene.Context.Clock.UnscaledDeltaTime;
            _tintBlend = Math.Min(1f, _tintBlend + (dt / FadeDuration));
        }

        var tint = Transition != ButtonTransition.ColorTint ? Color.White : _tintBlend >= 1f ? _toTint : Color.Lerp(_fromTint, _toTint, _tintBlend);
        _appliedColor = Scale(_baseColor, tint);
        target.Color = _appliedColor;

        if (image != null)
        {
            var sprite = Transition != ButtonTransition.SpriteSwap ? _baseSprite : state switch
            {
                ButtonState.Highlighted => HighlightedSprite ?? _baseSprite,
                ButtonState.Pressed => PressedSprite ?? _baseSprite,
                ButtonState.Disabled => DisabledSprite ?? _baseSprite,
                _ => _baseSprite,
            };
            image.Sprite = sprite;
            _appliedSprite = sprite;
        }
    }

    private void ApplySink(float goal, bool instant)
    {
        var t = SinkTarget;
        if (t == null || SinkDepth == 0)
        {
            return;
        }

        if (!_hasSinkRest || (_sink == 0f && t.LocalPosition != _sinkRest))
        {
            _sinkRest = t.LocalPosition;
            _hasSinkRest = true;
        }

        // Down fast, back up a little slower, so a quick tap still reads as a press.
        float dt = GameObject.Scene.Context.Clock.UnscaledDeltaTime;
        float speed = goal > _sink ? 30f : 14f;
        _sink = instant ? goal : _sink + ((goal - _sink) * Time.FrameRate.Approach(speed / Time.FrameRate.Reference, dt));
        if (MathF.Abs(_sink - goal) < 0.01f)
        {
            _sink = goal;
        }

        t.LocalPosition = _sinkRest - new Vector3(0, SinkDepth * _sink, 0);
    }
}
