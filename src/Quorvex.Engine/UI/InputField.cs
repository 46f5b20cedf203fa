using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// A single-line text field. A press in it (or Enter on its focus ring) starts editing: the field
/// takes the keyboard, shows a blinking caret and takes the text typed in the window's character
/// queue, so every keyboard layout types what its keys say. Shift with the arrows, Home and End, or
/// a drag with the mouse, selects; Ctrl+A/C/X/V select all, copy, cut and paste through the window's
/// clipboard; Ctrl with the arrows, Backspace and Delete goes by words. Enter submits, Tab submits and
/// moves the focus on, Escape puts the text back as it was; a press elsewhere ends editing and keeps
/// the text. The text scrolls sideways to keep the caret in view.
/// <para>The field is one line: pasted line breaks and tabs become spaces, other control characters
/// are dropped, and text beyond <see cref="CharacterLimit"/> is cut; each such change is reported
/// through <see cref="Notice"/> and one log line, and what the field held is never lost.</para>
/// <para>The characters, caret and selection are a <see cref="TextEditBuffer"/>; this widget adds
/// the keys, the pointer, the clipboard, the notices and the drawing.</para>
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, IPointerUpHandler
{
    public const int DefaultCharacterLimit = 256;

    /// <summary>Seconds between two presses that make a double press (select all).</summary>
    public const float DoublePressTime = 0.35f;

    private const float BlinkHalfPeriod = 0.53f;

    private readonly TextEditBuffer _edit = new();
    private string _atStart = string.Empty;
    private bool _mouseSelecting;
    private long _pressFrame = -1;
    private long _activatedFrame = -1;
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressAt;
    private double _blinkStart;
    private float _scroll;
    private bool _shownDirty = true;
    private bool _limitReported;
    private float _laidOutWidth = -1f;

    /// <summary>Shows the field's characters; it is laid out by the field (left-aligned, one line).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    public Image? Caret { get; set; }

    /// <summary>The highlight behind the selected characters.</summary>
    public Image? Selection { get; set; }

    /// <summary>Drawn only while editing (an outline round the field).</summary>
    public Graphic? EditingFrame { get; set; }

    /// <summary>The clipped strip the text scrolls in; the text, caret and selection are its children.</summary>
    public RectTransform? Viewport { get; set; }

    public int CharacterLimit
    {
        get => _edit.Limit;
        set => _edit.Limit = value;
    }

    public bool Interactable { get; set; } = true;

    public float CaretWidth { get; set; } = 3f;

    public bool IsEditing { get; private set; }

    public int CaretPosition => _edit.Caret;

    public int SelectionStart => _edit.SelectionStart;

    public int SelectionEnd => _edit.SelectionEnd;

    public bool HasSelection => _edit.HasSelection;

    public ReadOnlySpan<char> Chars => _edit.Chars;

    /// <summary>The text; setting it replaces the text as a program does: cleaned to one line and
    /// cut to the limit without a notice, the caret at its end, no <see cref="ValueChanged"/>.</summary>
    public string Text
    {
        get => _edit.Text;
        set
        {
            _edit.SetText((value ?? string.Empty).AsSpan());
            _scroll = 0;
            Changed();
        }
    }

    public string SelectedText => _edit.SelectedText;

    /// <summary>The text changed by the user (typing, deleting, cutting, pasting).</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Enter was pressed while editing.</summary>
    public event Action<string>? Submitted;

    /// <summary>Editing ended and kept the text (Enter, Tab, a press elsewhere, the field going away).</summary>
    public event Action<string>? EditingEnded;

    /// <summary>Something the user gave the field was changed or cut; the text says what, for the screen.</summary>
    public event Action<string>? Notice;

    /// <summary>
    /// Builds a field under <paramref name="parent"/> with plain images and texts for a skin to
    /// restyle: a background that takes the pointer (and a button for the keyboard focus ring),
    /// the editing frame, and a clipped viewport with the selection, the placeholder, the text and
    /// the caret. Place the returned field's rectangle.
    /// </summary>
    public static InputField Create(Transform parent, string name, float fontSize = 40f, float padding = 20f)
    {
        var scene = parent.GameObject.Scene;
        var root = new SceneObject(scene, name, parent);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, fontSize * 2f));
        root.AddComponent<Image>().Color = Color.White;

        // The field first: the pointer goes to the first handler on the object, the button is for the keyboard.
        var field = root.AddComponent<InputField>();
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(field.OnKeyboardPress);

        var frameObj = new SceneObject(scene, "frame", root.Transform);
        frameObj.AddComponent<RectTransform>().Stretch();
        var frame = frameObj.AddComponent<Image>();
        frame.RaycastTarget = false;
        frame.Enabled = false;
        field.EditingFrame = frame;

        var viewportObj = new SceneObject(scene, "viewport", root.Transform);
        field.Viewport = viewportObj.AddComponent<RectTransform>().Stretch(padding, 0, padding, 0);
        viewportObj.AddComponent<RectMask>();

        var selectionObj = new SceneObject(scene, "selection", viewportObj.Transform);
        selectionObj.AddComponent<RectTransform>();
        field.Selection = selectionObj.AddComponent<Image>();
        field.Selection.RaycastTarget = false;
        field.Selection.Color = new Color(0.3f, 0.55f, 1f, 0.35f);
        field.Selection.Enabled = false;

        var placeholderObj = new SceneObject(scene, "placeholder", viewportObj.Transform);
        placeholderObj.AddComponent<RectTransform>().Stretch();
        field.Placeholder = placeholderObj.AddComponent<Text>();
        field.Placeholder.FontSize = fontSize;
        field.Placeholder.Alignment = TextAnchor.MiddleLeft;
        field.Placeholder.Color = new Color(0.5f, 0.5f, 0.55f, 1f);

        var textObj = new SceneObject(scene, "text", viewportObj.Transform);
        textObj.AddComponent<RectTransform>();
        field.TextComponent = textObj.AddComponent<Text>();
        field.TextComponent.FontSize = fontSize;
        field.TextComponent.Color = Color.Black;

        var caretObj = new SceneObject(scene, "caret", viewportObj.Transform);
        caretObj.AddComponent<RectTransform>();
        field.Caret = caretObj.AddComponent<Image>();
        field.Caret.RaycastTarget = false;
        field.Caret.Color = Color.Black;
        field.Caret.Enabled = false;
        return field;
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    /// <summary>Starts editing with the whole text selected, as a keyboard user expects.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        Begin();
        SelectAll();
    }

    /// <summary>Ends editing; with <paramref name="keep"/> false the text goes back to what it was when editing began.</summary>
    public void DeactivateInputField(bool keep = true)
    {
        if (!IsEditing)
        {
            return;
        }

        IsEditing = false;
        _mouseSelecting = false;
        Context.Input.ReleaseKeyboard(this);
        if (!keep && !Chars.SequenceEqual(_atStart))
        {
            Text = _atStart;
            ValueChanged?.Invoke(Text);
        }

        _edit.SetCaret(_edit.Caret);
        _shownDirty = true;
        ShowState();
        if (keep)
        {
            EditingEnded?.Invoke(Text);
        }
    }

    public void SelectAll()
    {
        _edit.SelectAll();
        Touched();
    }

    /// <summary>Places the caret (and the selection's other end when <paramref name="extend"/> is false), clamped to the text.</summary>
    public void SetCaret(int position, bool extend = false)
    {
        _edit.SetCaret(position, extend);
        Touched();
    }

    /// <summary>Replaces the selection with <paramref name="text"/> as typing or pasting would, with
    /// the same cleaning and notices; false when nothing changed.</summary>
    public bool Insert(ReadOnlySpan<char> text, bool pasted = false)
    {
        if (text.IsEmpty && !HasSelection)
        {
            return false;
        }

        bool deleted = _edit.DeleteSelection();
        int before = _edit.Length;
        _edit.Insert(text, out bool cleaned, out bool cut);
        if (pasted && (cleaned || cut))
        {
            string what = cleaned && cut ? $"line breaks and control characters were removed and it was cut to {CharacterLimit} characters"
                : cleaned ? "line breaks and control characters were removed"
                : $"it was cut to {CharacterLimit} characters";
            Report("pasted text: " + what);
        }
        else if (cut && !_limitReported)
        {
            // Once per edit: every further key at the limit would only repeat it.
            _limitReported = true;
            Report($"the field holds at most {CharacterLimit} characters");
        }

        bool changed = deleted || _edit.Length != before;
        if (changed)
        {
            Edited();
        }

        return changed;
    }

    public void Copy()
    {
        if (HasSelection)
        {
            Context.Clipboard.SetText(SelectedText);
        }
    }

    public void Cut()
    {
        if (HasSelection)
        {
            Copy();
            _edit.DeleteSelection();
            Edited();
        }
    }

    public void Paste()
    {
        string text = Context.Clipboard.GetText();
        if (text.Length > 0)
        {
            Insert(text, pasted: true);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressFrame = Clock.FrameCount;
        bool wasEditing = IsEditing;
        Begin();
        int at = IndexAt(e.Position);
        double now = Clock.UnscaledTime;
        if (wasEditing && now - _lastPressTime < DoublePressTime && Vector2.Distance(e.Position, _lastPressAt) < PointerRouter.DragThreshold)
        {
            SelectAll();
            _lastPressTime = double.NegativeInfinity;
            return;
        }

        _lastPressTime = now;
        _lastPressAt = e.Position;
        SetCaret(at, extend: wasEditing && Context.Input.Shift);
        _mouseSelecting = true;
    }

    public void OnPointerUp(PointerEventData e) => _mouseSelecting = false;

    protected override void OnDisable()
    {
        DeactivateInputField();
        ShowState();
    }

    protected override void Update()
    {
        if (!IsEditing)
        {
            return;
        }

        var input = Context.Input;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        if (input.PointerPressed && _pressFrame != Clock.FrameCount)
        {
            DeactivateInputField();
            return;
        }

        if (_mouseSelecting)
        {
            if (input.PointerHeld)
            {
                int at = IndexAt(input.PointerPosition);
                if (at != _edit.Caret)
                {
                    SetCaret(at, extend: true);
                }
            }
            else
            {
                _mouseSelecting = false;
            }
        }

        // The key that started editing (Enter on the focus ring) is not also an edit.
        if (_activatedFrame != Clock.FrameCount && input.KeysFreeFor(this))
        {
            HandleKeys(input);
        }
    }

    protected override void LateUpdate() => ShowState();

    protected override void OnDestroy() => Context.Input.ReleaseKeyboard(this);

    private void OnKeyboardPress()
    {
        // Enter on the focus ring: a button press that is not also a pointer press.
        if (!IsEditing)
        {
            ActivateInputField();
        }
    }

    private void Begin()
    {
        if (IsEditing)
        {
            return;
        }

        IsEditing = true;
        _limitReported = false;
        _activatedFrame = Clock.FrameCount;
        _atStart = Text;
        Context.Input.GrabKeyboard(this);
        Touched();
    }

    private void HandleKeys(InputState input)
    {
        bool ctrl = input.Control;
        bool shift = input.Shift;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField(keep: false);
            return;
        }

        if (input.GetKeyDown(KeyCode.Enter))
        {
            Submitted?.Invoke(Text);
            DeactivateInputField();
            return;
        }

        if (input.GetKeyDown(KeyCode.Tab))
        {
            DeactivateInputField();
            GameObject.Scene.Focus?.MoveFocus(shift ? -1 : 1);
            return;
        }

        if (ctrl && input.GetKeyDown(KeyCode.A))
        {
            SelectAll();
        }
        else if (ctrl && input.GetKeyDown(KeyCode.C))
        {
            Copy();
        }
        else if (ctrl && input.GetKeyDown(KeyCode.X))
        {
            Cut();
        }
        else if (ctrl && input.GetKeyDown(KeyCode.V))
        {
            Paste();
        }

        if (input.GetKeyDown(KeyCode.Left))
        {
            int to = HasSelection && !shift && !ctrl ? SelectionStart : ctrl ? _edit.WordStart(_edit.Caret) : _edit.Previous(_edit.Caret);
            SetCaret(to, shift);
        }

        if (input.GetKeyDown(KeyCode.Right))
        {
            int to = HasSelection && !shift && !ctrl ? SelectionEnd : ctrl ? _edit.WordEnd(_edit.Caret) : _edit.Next(_edit.Caret);
            SetCaret(to, shift);
        }

        if (input.GetKeyDown(KeyCode.Home) || input.GetKeyDown(KeyCode.Up))
        {
            SetCaret(0, shift);
        }

        if (input.GetKeyDown(KeyCode.End) || input.GetKeyDown(KeyCode.Down))
        {
            SetCaret(_edit.Length, shift);
        }

        if (input.GetKeyDown(KeyCode.Backspace) && _edit.DeleteBackward(word: ctrl))
        {
            Edited();
        }

        if (input.GetKeyDown(KeyCode.Delete) && _edit.DeleteForward(word: ctrl))
        {
            Edited();
        }

        if (input.TypedCount > 0)
        {
            Insert(input.Typed);
        }
    }

    private void Report(string message)
    {
        Context.Log.Warn($"text field '{Name}': {message}");
        Notice?.Invoke(message);
    }

    private void Edited()
    {
        Changed();
        ValueChanged?.Invoke(Text);
    }

    private void Changed()
    {
        _shownDirty = true;
        Touched();
    }

    private void Touched()
    {
        _blinkStart = Context.Clock.UnscaledTime;
        _shownDirty = true;
    }

    /// <summary>Canvas units per window pixel of the text, and the text's size in window pixels.</summary>
    private float PixelScale(out float pixelSize)
    {
        var t = TextComponent;
        if (t == null)
        {
            pixelSize = 0;
            return 1f;
        }

        var m = t.Transform.LocalToWorld;
        float scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        pixelSize = t.FontSize * scale;
        return scale <= 1e-6f ? 1f : scale;
    }

    /// <summary>Distance in the text's own units from its left edge to before character <paramref name="index"/>.</summary>
    private float XOf(int index)
    {
        var t = TextComponent;
        if (t == null)
        {
            return 0;
        }

        float scale = PixelScale(out float px);
        var measure = Context.TextMeasurer;
        var chars = _edit.Chars;
        float x = 0;
        for (int i = 0; i < index && i < chars.Length; i++)
        {
            x += measure.Advance(t.Font, px, chars[i]);
        }

        return x / scale;
    }

    /// <summary>The caret position nearest a window point.</summary>
    private int IndexAt(Vector2 screen)
    {
        var t = TextComponent;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (t == null || canvas == null)
        {
            return _edit.Length;
        }

        var local = Vector3.Transform(new Vector3(canvas.ScreenToCanvas(screen), 0), t.Transform.WorldToLocal);
        float scale = PixelScale(out float px);
        var measure = Context.TextMeasurer;
        var chars = _edit.Chars;
        float x = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            float w = measure.Advance(t.Font, px, chars[i]) / scale;
            if (local.X < x + (w * 0.5f))
            {
                return _edit.SnapToCharacter(i);
            }

            x += w;
        }

        return chars.Length;
    }

    /// <summary>Puts the text, the placeholder, the caret and the selection where this frame needs them.</summary>
    private void ShowState()
    {
        var t = TextComponent;
        if (t == null || GameObject == null)
        {
            return;
        }

        float viewWidth = Viewport?.Size.X ?? 0;
        if (!_shownDirty && !IsEditing && viewWidth == _laidOutWidth)
        {
            // At rest nothing moves: no measuring every frame.
            return;
        }

        _laidOutWidth = viewWidth;
        if (_shownDirty)
        {
            t.SetChars(Chars);
            if (Placeholder != null)
            {
                Placeholder.Enabled = _edit.Length == 0;
            }

            if (EditingFrame != null)
            {
                EditingFrame.Enabled = IsEditing;
            }

            _shownDirty = false;
        }

        float caretX = XOf(_edit.Caret);
        float full = XOf(_edit.Length);
        float margin = CaretWidth * 2;
        if (!IsEditing || viewWidth <= 0)
        {
            // Not being edited, the field shows the start of its text.
            _scroll = 0;
        }
        else if (caretX - _scroll > viewWidth - margin)
        {
            _scroll = caretX - viewWidth + margin;
        }
        else if (caretX - _scroll < 0)
        {
            _scroll = caretX;
        }

        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, full + margin - viewWidth));
        float height = Viewport?.Size.Y ?? t.FontSize * 1.5f;
        t.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-_scroll, 0), new Vector2(MathF.Max(viewWidth, full) + _scroll + margin, height), new Vector2(0f, 0.5f));
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = false;

        if (Caret != null)
        {
            bool on = IsEditing && ((Context.Clock.UnscaledTime - _blinkStart) % (2 * BlinkHalfPeriod)) < BlinkHalfPeriod;
            Caret.Enabled = on;
            if (on)
            {
                Caret.Rect.Place(new Vector2(0f, 0.5f), new Vector2(caretX - _scroll - (CaretWidth * 0.5f), 0), new Vector2(CaretWidth, t.FontSize * 1.15f), new Vector2(0f, 0.5f));
            }
        }

        if (Selection != null)
        {
            bool show = IsEditing && HasSelection;
            Selection.Enabled = show;
            if (show)
            {
                float a = XOf(SelectionStart), b = XOf(SelectionEnd);
                Selection.Rect.Place(new Vector2(0f, 0.5f), new Vector2(a - _scroll, 0), new Vector2(b - a, t.FontSize * 1.2f), new Vector2(0f, 0.5f));
            }
        }
    }
}
