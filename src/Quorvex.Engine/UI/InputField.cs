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
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, IPointerUpHandler
{
    public const int DefaultCharacterLimit = 256;

    /// <summary>Seconds between two presses that make a double press (select all).</summary>
    public const float DoublePressTime = 0.35f;

    private const float BlinkHalfPeriod = 0.53f;

    private char[] _buf = new char[32];
    private int _len;
    private string? _string = string.Empty;
    private string _atStart = string.Empty;
    private int _caret;
    private int _anchor;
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

    public int CharacterLimit { get; set; } = DefaultCharacterLimit;

    public bool Interactable { get; set; } = true;

    public float CaretWidth { get; set; } = 3f;

    public bool IsEditing { get; private set; }

    public int CaretPosition => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public ReadOnlySpan<char> Chars => _buf.AsSpan(0, _len);

    /// <summary>The text; setting it replaces the text as a program does: cleaned to one line and
    /// cut to the limit without a notice, the caret at its end, no <see cref="ValueChanged"/>.</summary>
    public string Text
    {
        get => _string ??= new string(_buf, 0, _len);
        set
        {
            _len = 0;
            InsertClean((value ?? string.Empty).AsSpan(), out _, out _);
            _caret = _anchor = _len;
            _scroll = 0;
            Changed();
        }
    }

    public string SelectedText => new(_buf, SelectionStart, SelectionEnd - SelectionStart);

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

        _anchor = _caret;
        _shownDirty = true;
        ShowState();
        if (keep)
        {
            EditingEnded?.Invoke(Text);
        }
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _len;
        Touched();
    }

    /// <summary>Places the caret (and the selection's other end when <paramref name="extend"/> is false), clamped to the text.</summary>
    public void SetCaret(int position, bool extend = false)
    {
        _caret = SnapToCharacter(Math.Clamp(position, 0, _len));
        if (!extend)
        {
            _anchor = _caret;
        }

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

        bool deleted = DeleteSelection();
        int before = _len;
        InsertClean(text, out bool cleaned, out bool cut);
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

        bool changed = deleted || _len != before;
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
            DeleteSelection();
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
                if (at != _caret)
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

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';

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
            int to = HasSelection && !shift && !ctrl ? SelectionStart : ctrl ? WordStart(_caret) : Previous(_caret);
            SetCaret(to, shift);
        }

        if (input.GetKeyDown(KeyCode.Right))
        {
            int to = HasSelection && !shift && !ctrl ? SelectionEnd : ctrl ? WordEnd(_caret) : Next(_caret);
            SetCaret(to, shift);
        }

        if (input.GetKeyDown(KeyCode.Home) || input.GetKeyDown(KeyCode.Up))
        {
            SetCaret(0, shift);
        }

        if (input.GetKeyDown(KeyCode.End) || input.GetKeyDown(KeyCode.Down))
        {
            SetCaret(_len, shift);
        }

        if (input.GetKeyDown(KeyCode.Backspace))
        {
            if (!HasSelection)
            {
                _anchor = ctrl ? WordStart(_caret) : Previous(_caret);
            }

            if (DeleteSelection())
            {
                Edited();
            }
        }

        if (input.GetKeyDown(KeyCode.Delete))
        {
            if (!HasSelection)
            {
                _anchor = ctrl ? WordEnd(_caret) : Next(_caret);
            }

            if (DeleteSelection())
            {
                Edited();
            }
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

    /// <summary>Inserts at the caret, one line: line breaks and tabs become one space, other control
    /// characters and broken surrogate halves are dropped, and nothing goes beyond the limit.</summary>
    private void InsertClean(ReadOnlySpan<char> text, out bool cleaned, out bool cut)
    {
        cleaned = false;
        cut = false;
        int limit = Math.Max(0, CharacterLimit);
        int at = Math.Clamp(_caret, 0, _len);
        int room = limit - _len;
        if (room <= 0)
        {
            cut = !text.IsEmpty;
            return;
        }

        // Cleaned into a scratch run first, so the tail after the caret moves once.
        Span<char> scratch = room <= 512 ? stackalloc char[room] : new char[room];
        int n = 0;
        bool lastWasBreak = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool isBreak = c is '\r' or '\n' or '\t' or '\v' or '\f' or '\u2028' or '\u2029' or '\u0085';
            if (isBreak)
            {
                cleaned = true;
                if (lastWasBreak)
                {
                    continue;
                }

                lastWasBreak = true;
                c = ' ';
            }
            else
            {
                lastWasBreak = false;
                if (char.IsControl(c) || (char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])))
                    || (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]))))
                {
                    cleaned = true;
                    continue;
                }
            }

            bool pair = char.IsHighSurrogate(c);
            if (n + (pair ? 2 : 1) > room)
            {
                cut = true;
                break;
            }

            scratch[n++] = c;
            if (pair)
            {
                scratch[n++] = text[++i];
            }
        }

        if (n == 0)
        {
            return;
        }

        Ensure(_len + n);
        Array.Copy(_buf, at, _buf, at + n, _len - at);
        scratch[..n].CopyTo(_buf.AsSpan(at));
        _len += n;
        _caret = _anchor = at + n;
    }

    private void Ensure(int capacity)
    {
        if (capacity > _buf.Length)
        {
            Array.Resize(ref _buf, Math.Max(capacity, _buf.Length * 2));
        }
    }

    private bool DeleteSelection()
    {
        int a = SelectionStart, b = SelectionEnd;
        if (a == b)
        {
            return false;
        }

        Array.Copy(_buf, b, _buf, a, _len - b);
        _len -= b - a;
        _caret = _anchor = a;
        return true;
    }

    private int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_buf[i - 1]) && char.IsHighSurrogate(_buf[i - 2]) ? i - 2 : i - 1;

    private int Next(int i) => i >= _len ? _len : i + 2 <= _len && char.IsHighSurrogate(_buf[i]) && char.IsLowSurrogate(_buf[i + 1]) ? i + 2 : i + 1;

    private int SnapToCharacter(int i) => i > 0 && i < _len && char.IsLowSurrogate(_buf[i]) && char.IsHighSurrogate(_buf[i - 1]) ? i - 1 : i;

    private int WordStart(int i)
    {
        while (i > 0 && !IsWordChar(_buf[i - 1]))
        {
            i--;
        }

        while (i > 0 && IsWordChar(_buf[i - 1]))
        {
            i--;
        }

        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _len && !IsWordChar(_buf[i]))
        {
            i++;
        }

        while (i < _len && IsWordChar(_buf[i]))
        {
            i++;
        }

        return i;
    }

    private void Edited()
    {
        Changed();
        ValueChanged?.Invoke(Text);
    }

    private void Changed()
    {
        _string = null;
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
        float x = 0;
        for (int i = 0; i < index && i < _len; i++)
        {
            x += measure.Advance(t.Font, px, _buf[i]);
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
            return _len;
        }

        var local = Vector3.Transform(new Vector3(canvas.ScreenToCanvas(screen), 0), t.Transform.WorldToLocal);
        float scale = PixelScale(out float px);
        var measure = Context.TextMeasurer;
        float x = 0;
        for (int i = 0; i < _len; i++)
        {
            float w = measure.Advance(t.Font, px, _buf[i]) / scale;
            if (local.X < x + (w * 0.5f))
            {
                return SnapToCharacter(i);
            }

            x += w;
        }

        return _len;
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
                Placeholder.Enabled = _len == 0;
            }

            if (EditingFrame != null)
            {
                EditingFrame.Enabled = IsEditing;
            }

            _shownDirty = false;
        }

        float caretX = XOf(_caret);
        float full = XOf(_len);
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
