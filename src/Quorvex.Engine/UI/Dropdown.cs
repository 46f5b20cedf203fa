using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// A drop-down list: a header that shows the chosen entry and, when pressed (or Enter on its focus
/// ring), a list of the entries that opens over everything else on screen, below the header or above
/// it where there is no room. A long list scrolls (drag, wheel). While open, the list has the keys:
/// Up and Down (Page Up, Page Down, Home, End) move the highlight, a typed letter jumps to the next
/// entry starting with it, Enter or Space chooses, Escape closes; a press outside closes it too.
/// Choosing another entry raises <see cref="ValueChanged"/>; setting <see cref="Value"/> from code does not.
/// <para>A list with no entries shows <see cref="EmptyCaption"/> and does not open; trying to open it
/// says so through <see cref="Notice"/> and one log line.</para>
/// </summary>
public sealed class Dropdown : Component
{
    /// <summary>Canvas order of an open list: over the windows, under the focus ring.</summary>
    public const int ListSortingOrder = 20000;

    private readonly List<string> _options = [];
    private readonly List<Image> _itemImages = [];
    private readonly List<Text> _itemTexts = [];
    private int _value = -1;
    private int _highlight = -1;
    private SceneObject? _popup;
    private Canvas? _popupCanvas;
    private RectTransform? _panel;
    private RectTransform? _shadow;
    private ScrollView? _scroll;
    private bool _itemsDirty = true;
    private long _openedFrame = -1;
    private bool _openedByKeyboard;
    private bool _emptyReported;
    private Button? _button;

    /// <summary>Shows the chosen entry on the header.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shown on the header while there is no entry to show.</summary>
    public string EmptyCaption { get; set; } = "—";

    public IReadOnlyList<string> Options => _options;

    public bool IsOpen => _popup != null && _popup.ActiveSelf;

    /// <summary>Entries shown at once; a longer list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Height of one entry, in the header's canvas units.</summary>
    public float ItemHeight { get; set; } = 64f;

    public float FontSize { get; set; } = 32f;

    public FontStyle Font { get; set; } = FontStyle.Regular;

    /// <summary>Room between the panel's edge and its entries.</summary>
    public float Padding { get; set; } = 8f;

    public Sprite? PanelSprite { get; set; }

    public float PanelBorderScale { get; set; } = 1f;

    public Color PanelColor { get; set; } = Color.White;

    /// <summary>A soft shadow drawn behind the open list's panel, <see cref="PanelShadowExtent"/> beyond it.</summary>
    public Sprite? PanelShadowSprite { get; set; }

    public Color PanelShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>How far the shadow reaches past the panel on each side, and how far it drops below it.</summary>
    public Vector2 PanelShadowExtent { get; set; } = new(20f, 8f);

    public Sprite? ItemSprite { get; set; }

    public float ItemBorderScale { get; set; } = 1f;

    public Color ItemColor { get; set; } = Color.Clear;

    public Color HighlightColor { get; set; } = new(0.3f, 0.55f, 1f, 0.25f);

    public Color SelectedColor { get; set; } = new(0.3f, 0.55f, 1f, 0.12f);

    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>The index of the chosen entry, −1 when there is none; set from code it is clamped
    /// to the entries and raises no <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: false);
    }

    /// <summary>The chosen entry's text, or null.</summary>
    public string? SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : null;

    /// <summary>The highlighted entry of the open list (keyboard or pointer), or −1.</summary>
    public int Highlighted => _highlight;

    /// <summary>The user chose another entry.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>Something the user tried could not be done (an empty list); the text says what.</summary>
    public event Action<string>? Notice;

    /// <summary>Builds a header under <paramref name="parent"/>: a background image and a button, the
    /// caption on the left and a small arrow on the right, for a skin to restyle. Place its rectangle.</summary>
    public static Dropdown Create(Transform parent, string name, float fontSize = 36f)
    {
        var scene = parent.GameObject.Scene;
        var root = new SceneObject(scene, name, parent);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, fontSize * 2f));
        root.AddComponent<Image>().Color = Color.White;
        var button = root.AddComponent<Button>();
        var dropdown = root.AddComponent<Dropdown>();
        dropdown.FontSize = fontSize;
        button.OnClick.AddListener(dropdown.Toggle);

        var captionObj = new SceneObject(scene, "caption", root.Transform);
        captionObj.AddComponent<RectTransform>().Stretch(fontSize * 0.5f, 0, fontSize * 1.6f, 0);
        var caption = captionObj.AddComponent<Text>();
        caption.FontSize = fontSize;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Color = Color.Black;
        caption.MinFitScale = 0.6f;
        dropdown.CaptionText = caption;

        var arrowObj = new SceneObject(scene, "arrow", root.Transform);
        arrowObj.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-fontSize * 0.8f, 0), new Vector2(fontSize, fontSize));
        var arrow = arrowObj.AddComponent<Text>();
        arrow.FontSize = fontSize * 0.8f;
        arrow.Value = "v";
        arrow.Color = Color.Black;
        dropdown.ShowCaption();
        return dropdown;
    }

    public void ClearOptions()
    {
        Close();
        _options.Clear();
        _value = -1;
        _itemsDirty = true;
        ShowCaption();
    }

    /// <summary>Appends entries; the first entry added to an empty list becomes the chosen one.</summary>
    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options)
        {
            _options.Add(o ?? string.Empty);
        }

        if (_value < 0 && _options.Count > 0)
        {
            _value = 0;
        }

        _emptyReported = false;
        _itemsDirty = true;
        ShowCaption();
    }

    public void SetValue(int value, bool notify)
    {
        int v = _options.Count == 0 ? -1 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = v != _value;
        _value = v;
        ShowCaption();
        if (IsOpen)
        {
            Tint();
        }

        if (changed && notify)
        {
            ValueChanged?.Invoke(v);
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Opens the list with the chosen entry highlighted; false (with a notice) when there is nothing to choose.</summary>
    public bool Open()
    {
        if (IsOpen)
        {
            return true;
        }

        if (!IsActiveAndEnabled || !CanvasGroup.IsInteractable(GameObject) || (_button != null && !_button.IsInteractable()))
        {
            return false;
        }

        if (_options.Count == 0)
        {
            if (!_emptyReported)
            {
                _emptyReported = true;
                Context.Log.Warn($"drop-down '{Name}' has no entries to choose from");
            }

            Notice?.Invoke("nothing to choose from");
            return false;
        }

        BuildPopup();
        if (_itemsDirty)
        {
            BuildItems();
        }

        _openedFrame = Clock.FrameCount;
        _openedByKeyboard = !Context.Input.PointerPressed && !Context.Input.PointerReleased;
        _highlight = Math.Max(0, _value);
        _popup!.SetActive(true);
        Context.Input.GrabKeyboard(this);
        Place();
        Tint();
        _scroll?.StopMovement();
        ScrollToHighlight(instant: true);
        return true;
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _popup!.SetActive(false);
        _highlight = -1;
        Context.Input.ReleaseKeyboard(this);
        if (_openedByKeyboard && _button != null && GameObject.Scene.Focus is { } focus)
        {
            focus.Focus(_button);
        }
    }

    /// <summary>Chooses entry <paramref name="index"/> as a press on it would, and closes the list.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= _options.Count)
        {
            return;
        }

        Close();
        SetValue(index, notify: true);
    }

    internal void HoverItem(int index)
    {
        if (IsOpen && index != _highlight)
        {
            _highlight = index;
            Tint();
        }
    }

    protected override void Awake() => _button = GameObject.GetComponent<Button>();

    protected override void OnDisable() => Close();

    protected override void OnDestroy()
    {
        Context.Input.ReleaseKeyboard(this);
        SceneObject.Destroy(_popup);
        _popup = null;
    }

    protected override void Update()
    {
        if (!IsOpen || _openedFrame == Clock.FrameCount || !Context.Input.KeysFreeFor(this))
        {
            return;
        }

        var input = Context.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }

        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space))
        {
            Choose(_highlight);
            return;
        }

        if (input.GetKeyDown(KeyCode.Tab))
        {
            Close();
            GameObject.Scene.Focus?.MoveFocus(input.Shift ? -1 : 1);
            return;
        }

        int page = Math.Max(1, MaxVisibleItems - 1);
        int to = _highlight;
        if (input.GetKeyDown(KeyCode.Down))
        {
            to++;
        }

        if (input.GetKeyDown(KeyCode.Up))
        {
            to--;
        }

        if (input.GetKeyDown(KeyCode.PageDown))
        {
            to += page;
        }

        if (input.GetKeyDown(KeyCode.PageUp))
        {
            to -= page;
        }

        if (input.GetKeyDown(KeyCode.Home))
        {
            to = 0;
        }

        if (input.GetKeyDown(KeyCode.End))
        {
            to = _options.Count - 1;
        }

        if (input.TypedCount > 0)
        {
            to = NextStartingWith(input.Typed[0], _highlight);
        }

        to = Math.Clamp(to, 0, _options.Count - 1);
        if (to != _highlight)
        {
            _highlight = to;
            Tint();
            ScrollToHighlight(instant: false);
        }
    }

    protected override void LateUpdate()
    {
        if (IsOpen)
        {
            Place();
        }
    }

    private int NextStartingWith(char c, int from)
    {
        int n = _options.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = (from + k) % n;
            var o = _options[i];
            if (o.Length > 0 && char.ToUpperInvariant(o[0]) == char.ToUpperInvariant(c))
            {
                return i;
            }
        }

        return from;
    }

    private void ShowCaption()
    {
        if (CaptionText != null)
        {
            CaptionText.Value = SelectedText ?? EmptyCaption;
        }
    }

    private void BuildPopup()
    {
        if (_popup != null)
        {
            return;
        }

        var scene = GameObject.Scene;
        _popup = new SceneObject(scene, Name + "_list");
        _popup.AddComponent<RectTransform>();
        _popupCanvas = _popup.AddComponent<Canvas>();
        _popupCanvas.SortingOrder = ListSortingOrder;

        var blockerObj = new SceneObject(scene, Name + "_outside", _popup.Transform);
        blockerObj.AddComponent<RectTransform>().Stretch();
        blockerObj.AddComponent<Image>().Color = Color.Clear;
        blockerObj.AddComponent<DropdownBlocker>().Owner = this;

        if (PanelShadowSprite != null)
        {
            var shadowObj = new SceneObject(scene, "shadow", _popup.Transform);
            _shadow = shadowObj.AddComponent<RectTransform>();
            var shadow = shadowObj.AddComponent<Image>();
            shadow.Sprite = PanelShadowSprite;
            shadow.Type = PanelShadowSprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            shadow.BorderScale = PanelBorderScale;
            shadow.Color = PanelShadowColor;
            shadow.RaycastTarget = false;
        }

        var panelObj = new SceneObject(scene, "panel", _popup.Transform);
        _panel = panelObj.AddComponent<RectTransform>();
        var panelImage = panelObj.AddComponent<Image>();
        panelImage.Sprite = PanelSprite;
        panelImage.Type = PanelSprite != null && PanelSprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        panelImage.BorderScale = PanelBorderScale;
        panelImage.Color = PanelColor;

        _scroll = ScrollView.Create<ScrollView>(panelObj.Transform, "scroll");
        _scroll.GameObject.GetComponent<RectTransform>()!.Stretch(Padding, Padding, Padding, Padding);
        _scroll.Movement = ScrollMovement.Clamped;
        _scroll.WheelStep = ItemHeight * 2f;
        _popup.SetActive(false);
    }

    private void BuildItems()
    {
        var content = _scroll!.Content!;
        var t = content.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(t.GetChild(i).GameObject);
        }

        _itemImages.Clear();
        _itemTexts.Clear();
        var scene = GameObject.Scene;
        for (int i = 0; i < _options.Count; i++)
        {
            var obj = new SceneObject(scene, Name + "_item_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), t);
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(0, ItemHeight);
            obj.Transform.LocalPosition = new Vector3(0, -i * ItemHeight, 0);
            var image = obj.AddComponent<Image>();
            image.Sprite = ItemSprite;
            image.Type = ItemSprite != null && ItemSprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            image.BorderScale = ItemBorderScale;
            var item = obj.AddComponent<DropdownItem>();
            item.Owner = this;
            item.Index = i;

            var labelObj = new SceneObject(scene, "label", obj.Transform);
            labelObj.AddComponent<RectTransform>().Stretch(FontSize * 0.5f, 0, FontSize * 0.5f, 0);
            var label = labelObj.AddComponent<Text>();
            label.Value = _options[i];
            label.FontSize = FontSize;
            label.Font = Font;
            label.Alignment = TextAnchor.MiddleLeft;
            label.MinFitScale = 0.6f;
            _itemImages.Add(image);
            _itemTexts.Add(label);
        }

        content.SizeDelta = new Vector2(0, _options.Count * ItemHeight);
        _itemsDirty = false;
    }

    private void Tint()
    {
        for (int i = 0; i < _itemImages.Count; i++)
        {
            _itemImages[i].Color = i == _highlight ? HighlightColor : i == _value ? SelectedColor : ItemColor;
            _itemTexts[i].Color = ItemTextColor;
            _itemTexts[i].Font = i == _value ? FontStyle.Bold : Font;
        }
    }

    /// <summary>Puts the panel under the header (over it when the room below is too small), as wide
    /// as the header, in the list's own canvas scaled like the header's.</summary>
    private void Place()
    {
        var own = GameObject.GetComponentInParent<Canvas>();
        if (own == null || _popupCanvas == null || _panel == null)
        {
            return;
        }

        own.Layout();
        float f = own.ScaleFactor <= 0 ? 1f : own.ScaleFactor;
        _popupCanvas.ScaleFactor = f;
        _popupCanvas.Layout();
        var b = GameObject.GetComponent<RectTransform>()!.CanvasBounds;
        float screenHeight = Context.Screen.Height / f;
        float gap = 6f;
        float wanted = (Math.Min(_options.Count, Math.Max(1, MaxVisibleItems)) * ItemHeight) + (2 * Padding);
        float below = (b.Y / f) - gap - 8f;
        float above = screenHeight - (b.YMax / f) - gap - 8f;
        bool down = below >= wanted || below >= above;
        float room = Math.Max(ItemHeight + (2 * Padding), down ? below : above);
        float height = Math.Min(wanted, room);
        var pos = down ? new Vector2(b.X / f, (b.Y / f) - gap) : new Vector2(b.X / f, (b.YMax / f) + gap);
        _panel.Place(Vector2.Zero, pos, new Vector2(b.Width / f, height), new Vector2(0f, down ? 1f : 0f));
        if (_shadow != null)
        {
            var e = PanelShadowExtent;
            float bottom = down ? pos.Y - height : pos.Y;
            _shadow.Place(Vector2.Zero, new Vector2(pos.X - e.X, bottom - e.X - e.Y), new Vector2((b.Width / f) + (2 * e.X), height + (2 * e.X)), Vector2.Zero);
        }
        _popupCanvas.Layout();
    }

    private void ScrollToHighlight(bool instant)
    {
        if (_scroll != null && _highlight >= 0 && _highlight < _itemImages.Count)
        {
            _scroll.ScrollIntoView(_itemImages[_highlight].Rect, 0f, instant);
        }
    }
}
