using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Builds the game's widgets in its one look: rounded panels on soft shadows, raised buttons that
/// sink when pressed, bold labels, icon glyphs, round badges, progress bars, and modal windows
/// that pop in over a dim. Sizes are canvas units of the 1080 × 1920 reference canvas that
/// <see cref="Canvas"/> makes. Colours come from <see cref="Palette"/> unless a call passes its own
/// (a stage's skin: <see cref="Widgets.Palette.FromSkin"/>).
/// </summary>
public static partial class UiKit
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Palette Palette => Palette.Default;

    // ---- canvases and frames -----------------------------------------------------------------

    /// <summary>A screen canvas scaled from the reference size; <paramref name="match"/> 1 follows the window's height.</summary>
    public static Canvas Canvas(Scene scene, string name = "canvas", int sortingOrder = 0, float match = 1f)
    {
        var obj = new SceneObject(scene, name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceWidth = ReferenceWidth;
        scaler.ReferenceHeight = ReferenceHeight;
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>The scene's keyboard focus, with the kit's ring.</summary>
    public static FocusManager Focus(Scene scene, Palette? palette = null)
    {
        var p = palette ?? Palette;
        var focus = FocusManager.Create(scene);
        focus.RingSprite = UiSprites.Ring;
        focus.RingCornerPixels = UiSprites.Radius;
        focus.RingBorderScale = UiSprites.ScaleFor(56f);
        focus.RingColor = p.Focus;
        focus.RingPadding = 14f;
        return focus;
    }

    /// <summary>A full-screen gradient that lets the pointer through to what is under the canvas.</summary>
    public static Image Background(Transform parent, Palette? palette = null, string name = "background")
    {
        var p = palette ?? Palette;
        var obj = Child(parent, name);
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Sprite = UiSprites.VerticalGradient(p.BackgroundTop, p.BackgroundBottom);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An empty rectangle to group and place widgets.</summary>
    public static RectTransform Container(Transform parent, string name, Vector2 size)
    {
        var obj = Child(parent, name);
        return obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
    }

    /// <summary>A rounded panel on a soft shadow. Content added to the returned object draws over it.</summary>
    public static RectTransform Panel(Transform parent, Vector2 size, Color? color = null, string name = "panel", float radius = 44f, bool shadow = true, Palette? palette = null)
    {
        var p = palette ?? Palette;
        var rt = Container(parent, name, size);
        if (shadow)
        {
            AddShadow(rt.Transform, radius, 16f, p.Shadow);
        }

        var bg = Child(rt.Transform, "bg");
        bg.AddComponent<RectTransform>().Stretch();
        var image = bg.AddComponent<Image>();
        image.Sprite = UiSprites.Rounded;
        image.Type = ImageType.Sliced;
        image.BorderScale = UiSprites.ScaleFor(radius);
        image.Color = color ?? p.Panel;
        return rt;
    }

    // ---- buttons --------------------------------------------------------------------------------

    /// <summary>
    /// A raised button: a face on a darker base, with a bold label and an optional icon glyph in
    /// front of it. Pressing sinks the face onto its base. The label is the button's first text
    /// (what automation reports); <see cref="SetLabel"/> changes it.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, string? icon = null, ButtonStyle style = ButtonStyle.Primary, Vector2? size = null, Palette? palette = null)
    {
        var p = palette ?? Palette;
        var s = size ?? new Vector2(600, 170);
        float depth = MathF.Round(s.Y * 0.085f);
        float radius = (s.Y - depth) * 0.42f;
        var button = RaisedButton(parent, name, s, depth, radius, style, p);
        var face = button.TargetGraphic!.Transform;
        float fontSize = MathF.Min(62f, (s.Y - depth) * 0.4f);

        var text = Label(face, label, fontSize, p.For(style).Label, bold: true, name: "label");
        text.Rect.Stretch(28, 0, 28, 0);
        text.MinFitScale = 0.6f;
        if (Contrast.IsLight(p.For(style).Label))
        {
            text.Shadow = p.TextShadow;
            text.ShadowOffset = new Vector2(0, -4);
        }

        if (icon != null)
        {
            var glyph = Icon(face, icon, fontSize * 1.05f, p.For(style).Label);
            glyph.Shadow = text.Shadow;
            glyph.ShadowOffset = text.ShadowOffset;
        }

        LayOutLabel(button);
        return button;
    }

    /// <summary>A round raised button with one icon glyph.</summary>
    public static Button IconButton(Transform parent, string name, string icon, ButtonStyle style = ButtonStyle.Skin, float diameter = 150f, Palette? palette = null)
    {
        var p = palette ?? Palette;
        float depth = MathF.Round(diameter * 0.07f);
        var button = RaisedButton(parent, name, new Vector2(diameter, diameter), depth, diameter * 0.5f, style, p);
        var face = button.TargetGraphic!.Transform;
        var glyph = Icon(face, icon, diameter * 0.42f, p.For(style).Label);
        glyph.Rect.Stretch();
        if (Contrast.IsLight(p.For(style).Label))
        {
            glyph.Shadow = p.TextShadow;
            glyph.ShadowOffset = new Vector2(0, -3);
        }

        return button;
    }

    /// <summary>Replaces a kit button's label and re-centres its icon and label together.</summary>
    public static void SetLabel(Button button, string label)
    {
        var text = LabelOf(button);
        if (text != null)
        {
            text.Value = label;
            LayOutLabel(button);
        }
    }

    public static Text? LabelOf(Button button) => button.TargetGraphic?.Transform.Find("label")?.GameObject.GetComponent<Text>();

    /// <summary>Recolours a kit button for another style or palette (a stage change).</summary>
    public static void SetStyle(Button button, ButtonStyle style, Palette? palette = null) => SetColors(button, (palette ?? Palette).For(style));

    /// <summary>Recolours a kit button's face, base, label and icon.</summary>
    public static void SetColors(Button button, ButtonColors c)
    {
        if (button.TargetGraphic is { } face)
        {
            face.Color = c.Face;
            foreach (var name in (ReadOnlySpan<string>)["label", "icon"])
            {
                if (face.Transform.Find(name)?.GameObject.GetComponent<Text>() is { } t)
                {
                    t.Color = c.Label;

                    // A shadow lifts white off a face; under dark ink it only blurs it.
                    t.Shadow = Contrast.IsLight(c.Label) ? Palette.TextShadow : Color.Clear;
                }
            }
        }

        if (button.Transform.Find("base")?.GameObject.GetComponent<Image>() is { } b)
        {
            b.Color = c.Base;
        }
    }

    // ---- text and decoration --------------------------------------------------------------------

    /// <summary>A line of text, centred in its box; it shrinks down to 60 % to fit.</summary>
    public static Text Label(Transform parent, string text, float fontSize = 52f, Color? color = null, bool bold = false, string name = "label", Vector2? size = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var obj = Child(parent, name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size ?? new Vector2(900, fontSize * 1.5f));
        var t = obj.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Font = bold ? FontStyle.Bold : FontStyle.Regular;
        t.Color = color ?? Palette.Ink;
        t.Alignment = align;
        t.MinFitScale = 0.6f;
        return t;
    }

    /// <summary>One icon glyph (see <see cref="Icons"/>) in a square box.</summary>
    public static Text Icon(Transform parent, string glyph, float size = 64f, Color? color = null, string name = "icon")
    {
        parent.GameObject.Scene.Context.Fonts.RegisterIcons(glyph);
        var obj = Child(parent, name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 1.2f, size * 1.2f));
        var t = obj.AddComponent<Text>();
        t.Value = glyph;
        t.FontSize = size;
        t.Font = FontStyle.Icons;
        t.Color = color ?? Palette.Ink;
        return t;
    }

    /// <summary>A rounded progress bar; the returned fill image's fill amount is the progress (0…1).</summary>
    public static Image ProgressBar(Transform parent, Vector2 size, float value = 0f, Color? fill = null, string name = "bar", Palette? palette = null)
    {
        var p = palette ?? Palette;
        var track = Container(parent, name, size);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = UiSprites.Rounded;
        trackImage.Type = ImageType.Sliced;
        trackImage.BorderScale = UiSprites.ScaleFor(size.Y * 0.5f);
        trackImage.Color = p.BarTrack;
        trackImage.RaycastTarget = false;

        float inset = MathF.Max(3f, MathF.Round(size.Y * 0.14f));
        var fillObj = Child(track.Transform, "fill");
        fillObj.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        var image = fillObj.AddComponent<Image>();
        image.Sprite = UiSprites.RoundedGradient;
        image.Type = ImageType.Filled;
        image.FillSliced = true;
        image.BorderScale = UiSprites.ScaleFor((size.Y * 0.5f) - inset);
        image.Color = fill ?? p.Skin;
        image.RaycastTarget = false;
        image.FillAmount = value;
        return image;
    }

    /// <summary>
    /// A slider in the kit's look: a rounded track, a fill in <paramref name="fill"/> up to the value
    /// and a round white handle. The whole of <paramref name="size"/> takes the pointer, so the thin
    /// track is easy to hit; the keyboard reaches it through its button (Left and Right step it).
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, float value = 0f, Color? fill = null, Palette? palette = null)
    {
        var p = palette ?? Palette;
        var root = Child(parent, name);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.AddComponent<Image>().Color = Color.Clear;

        float handle = size.Y * 0.9f;
        float thickness = MathF.Max(12f, MathF.Round(size.Y * 0.3f));
        var trackObj = Child(root.Transform, "track");
        var track = trackObj.AddComponent<RectTransform>().Stretch(handle * 0.5f, (size.Y - thickness) * 0.5f, handle * 0.5f, (size.Y - thickness) * 0.5f);
        var trackImage = trackObj.AddComponent<Image>();
        trackImage.Sprite = UiSprites.Rounded;
        trackImage.Type = ImageType.Sliced;
        trackImage.BorderScale = UiSprites.ScaleFor(thickness * 0.5f);
        trackImage.Color = p.BarTrack;
        trackImage.RaycastTarget = false;

        // The fill ends a little past the value, under the handle, so its rounded end never
        // shows beside the handle.
        var fillObj = Child(trackObj.Transform, "fill");
        var fillRect = fillObj.AddComponent<RectTransform>();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.SizeDelta = new Vector2(thickness * 0.5f, 0f);
        fillRect.Pivot = new Vector2(1f, 0.5f);
        fillObj.Transform.LocalPosition = new Vector3(thickness * 0.5f, 0, 0);
        var fillImage = fillObj.AddComponent<Image>();
        fillImage.Sprite = UiSprites.RoundedGradient;
        fillImage.Type = ImageType.Sliced;
        fillImage.BorderScale = UiSprites.ScaleFor(thickness * 0.5f);
        fillImage.Color = fill ?? p.Skin;
        fillImage.RaycastTarget = false;

        var handleObj = Child(trackObj.Transform, "handle");
        var handleRect = handleObj.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(handle, handle));
        AddShadow(handleObj.Transform, handle * 0.5f, 6f, p.Shadow);
        var rim = Child(handleObj.Transform, "rim");
        rim.AddComponent<RectTransform>().Stretch();
        var rimImage = rim.AddComponent<Image>();
        rimImage.Sprite = UiSprites.Disc;
        rimImage.Color = p.NeutralBase;
        rimImage.RaycastTarget = false;
        var faceObj = Child(handleObj.Transform, "face");
        float edge = MathF.Max(3f, MathF.Round(handle * 0.06f));
        faceObj.AddComponent<RectTransform>().Stretch(edge, edge * 1.6f, edge, edge * 0.4f);
        var face = faceObj.AddComponent<Image>();
        face.Sprite = UiSprites.Disc;
        face.Color = p.NeutralFace;
        face.RaycastTarget = false;
        var dotObj = Child(faceObj.Transform, "dot");
        dotObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handle * 0.3f, handle * 0.3f));
        var dot = dotObj.AddComponent<Image>();
        dot.Sprite = UiSprites.Disc;
        dot.Color = fill ?? p.Skin;
        dot.RaycastTarget = false;

        var slider = root.AddComponent<Slider>();
        slider.Track = track;
        slider.Fill = fillRect;
        slider.Handle = handleRect;

        // Added after the slider, so presses reach the slider; the button gives keyboard focus and
        // the hover and focus look on the handle's face.
        var button = root.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = face;
        button.CornerRadius = size.Y * 0.5f;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A round badge with a white rim: a short text (a count) or an icon glyph.</summary>
    public static RectTransform Badge(Transform parent, string content, bool icon, Color? color = null, float diameter = 96f, string name = "badge", Palette? palette = null)
    {
        var p = palette ?? Palette;
        var rt = Container(parent, name, new Vector2(diameter, diameter));
        var rim = rt.GameObject.AddComponent<Image>();
        rim.Sprite = UiSprites.Disc;
        rim.Color = p.Light;
        rim.RaycastTarget = false;

        var fillObj = Child(rt.Transform, "fill");
        float r = MathF.Max(4f, MathF.Round(diameter * 0.08f));
        fillObj.AddComponent<RectTransform>().Stretch(r, r, r, r);
        var fill = fillObj.AddComponent<Image>();
        fill.Sprite = UiSprites.Disc;
        fill.Color = color ?? p.Accent;
        fill.RaycastTarget = false;

        var ink = Contrast.Readable(fill.Color, p.Light, p.Ink).Text;
        var text = icon ? Icon(rt.Transform, content, diameter * 0.45f, ink) : Label(rt.Transform, content, diameter * 0.45f, ink, bold: true, name: "text");
        text.Rect.Stretch();
        text.Shadow = Contrast.IsLight(ink) ? p.TextShadow : Color.Clear;
        text.ShadowOffset = new Vector2(0, -2);
        return rt;
    }

    /// <summary>
    /// A pill badge that says what a reward button pays: an amount and the icon of the thing paid
    /// ("+1" and a bulb for a hint, "+1" and a puzzle piece for a bonus piece), so that two buttons
    /// with the same video icon are told apart at a glance.
    /// </summary>
    public static RectTransform RewardBadge(Transform parent, string amount, string icon, Color? color = null, string name = "reward_badge", float height = 62f, Palette? palette = null)
    {
        var p = palette ?? Palette;
        var size = new Vector2(height * 1.9f, height);
        var rt = Container(parent, name, size);
        var rim = rt.GameObject.AddComponent<Image>();
        rim.Sprite = UiSprites.Rounded;
        rim.Type = ImageType.Sliced;
        rim.BorderScale = UiSprites.ScaleFor(height * 0.5f);
        rim.Color = p.Light;
        rim.RaycastTarget = false;

        var fillObj = Child(rt.Transform, "fill");
        float r = MathF.Max(3f, MathF.Round(height * 0.08f));
        fillObj.AddComponent<RectTransform>().Stretch(r, r, r, r);
        var fill = fillObj.AddComponent<Image>();
        fill.Sprite = UiSprites.Rounded;
        fill.Type = ImageType.Sliced;
        fill.BorderScale = UiSprites.ScaleFor((height * 0.5f) - r);
        fill.Color = color ?? p.Coral;
        fill.RaycastTarget = false;

        var ink = Contrast.Readable(fill.Color, p.Light, p.Ink).Text;
        var text = Label(rt.Transform, amount, height * 0.6f, ink, bold: true, name: "text", size: new Vector2(size.X * 0.5f, height));
        text.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.2f, 0), new Vector2(size.X * 0.5f, height));
        text.MinFitScale = 1f;
        var glyph = Icon(rt.Transform, icon, height * 0.56f, ink);
        glyph.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size.X * 0.22f, 0), new Vector2(height * 0.7f, height));
        return rt;
    }

    /// <summary>A full-screen dim that takes every press, so nothing under it reacts; tapping it
    /// calls <paramref name="onClick"/> when given.</summary>
    public static Image DimBackground(Transform parent, Action? onClick = null, string name = "dim", Palette? palette = null)
    {
        var p = palette ?? Palette;
        var obj = Child(parent, name);
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = p.Dim;
        if (onClick != null)
        {
            obj.AddComponent<ClickCatcher>().Clicked = onClick;
        }

        return image;
    }

    /// <summary>
    /// A modal window: root stretched over <paramref name="parent"/> (a canvas) with a canvas group
    /// and a focus scope, a dim, and a panel of <paramref name="size"/> with an optional title tab
    /// and close button (which closes the window unless its listeners are replaced). Built switched
    /// off; <see cref="UiWindow.Open"/> pops it in.
    /// </summary>
    public static UiWindow Window(Transform parent, string name, Vector2 size, string? title = null, bool closeButton = true, Palette? palette = null)
    {
        var p = palette ?? Palette;
        var root = Child(parent, name);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var scope = root.AddComponent<FocusScope>();
        var window = root.AddComponent<UiWindow>();
        window.Group = group;
        window.Scope = scope;
        window.DimAlpha = p.Dim.A;
        window.Dim = DimBackground(root.Transform, palette: p);

        var panel = Panel(root.Transform, size, name: "panel", radius: 52f, palette: p);
        window.Panel = panel;
        float top = 56f;
        if (title != null)
        {
            var tab = Container(panel.Transform, "title", new Vector2(MathF.Min(size.X * 0.78f, 720f), 136f));
            tab.Place(new Vector2(0.5f, 1f), new Vector2(0, 4f), tab.SizeDelta);
            AddShadow(tab.Transform, 56f, 10f, p.Shadow);
            var tabBase = Child(tab.Transform, "base");
            tabBase.AddComponent<RectTransform>().Stretch();
            var baseImage = tabBase.AddComponent<Image>();
            baseImage.Sprite = UiSprites.Rounded;
            baseImage.Type = ImageType.Sliced;
            baseImage.BorderScale = UiSprites.ScaleFor(56f);
            baseImage.Color = p.SkinDark;
            var tabFace = Child(tab.Transform, "face");
            tabFace.AddComponent<RectTransform>().Stretch(0, 12, 0, 0);
            var faceImage = tabFace.AddComponent<Image>();
            faceImage.Sprite = UiSprites.RoundedGradient;
            faceImage.Type = ImageType.Sliced;
            faceImage.BorderScale = UiSprites.ScaleFor(56f);
            faceImage.Color = p.Skin;
            var text = Label(tabFace.Transform, title, 66f, p.SkinLabel, bold: true, name: "title_text");
            text.Rect.Stretch(30, 0, 30, 0);
            text.Shadow = Contrast.IsLight(p.SkinLabel) ? p.TextShadow : Color.Clear;
            text.ShadowOffset = new Vector2(0, -4);
            window.Title = text;
            top = 120f;
        }

        if (closeButton)
        {
            var close = IconButton(panel.Transform, name + "_close", Icons.Close, ButtonStyle.Danger, 116f, p);
            close.Rect.Place(new Vector2(1f, 1f), new Vector2(-22f, -22f), close.Rect.SizeDelta);
            close.OnClick.AddListener(() => window.Close());
            window.CloseButton = close;
        }

        var body = Child(panel.Transform, "body");
        window.Body = body.AddComponent<RectTransform>().Stretch(52, 52, 52, top);
        root.SetActive(false);
        return window;
    }

    /// <summary>A vertical list in a scroll view of <paramref name="size"/>: add items to the returned
    /// view's <see cref="ScrollView.Content"/>; they stack with <paramref name="spacing"/>.</summary>
    public static T ScrollList<T>(Transform parent, Vector2 size, float spacing = 28f, string name = "list", float padding = 24f)
        where T : ScrollView, new()
    {
        var view = ScrollView.Create<T>(parent, name);
        view.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var content = view.Content!;
        var stack = content.GameObject.AddComponent<StackLayout>();
        stack.Spacing = spacing;
        stack.FitContent = true;
        stack.Padding = new Vector4(0, padding, 0, padding);

        // Picks up the layout just added, so the view measures the stacked height.
        view.Content = content;
        return view;
    }

    public static ScrollView ScrollList(Transform parent, Vector2 size, float spacing = 28f, string name = "list", float padding = 24f) =>
        ScrollList<ScrollView>(parent, size, spacing, name, padding);

    // ---- effects --------------------------------------------------------------------------------

    /// <summary>A window opening: the panel grows from nothing to <paramref name="peak"/> (1.1) over
    /// <paramref name="grow"/> seconds and settles at 1 over <paramref name="settle"/>; the dim fades in.</summary>
    public static void PopIn(SceneObject panel, Image? dim = null, float dimAlpha = 0.62f, float peak = 1.1f, float grow = 0.2f, float settle = 0.1f)
    {
        var fx = EffectRunner.Of(panel);
        fx.ClearEffects();
        panel.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        fx.AddEffect(new ScaleEffect(0f, peak, grow, false));
        fx.AddEffect(new ScaleEffect(peak, 1f, settle, false));
        if (dim != null)
        {
            var dfx = EffectRunner.Of(dim.GameObject);
            dfx.ClearEffects();
            dfx.AddEffect(new OpacityEffect(0f, dimAlpha, 0.25f, false));
        }
    }

    /// <summary>A window closing: the panel swells a little and shrinks away, the dim fades out, then <paramref name="done"/>.</summary>
    public static void PopOut(SceneObject panel, Image? dim = null, Action? done = null)
    {
        var fx = EffectRunner.Of(panel);
        fx.ClearEffects();
        float from = panel.Transform.LocalScale.X;
        fx.AddEffect(new ScaleEffect(from, from * 1.06f, 0.07f, false));
        fx.AddEffect(new ScaleEffect(from * 1.06f, 0f, 0.13f, false));
        if (done != null)
        {
            fx.AddEffect(new CallEffect(done));
        }

        if (dim != null)
        {
            var dfx = EffectRunner.Of(dim.GameObject);
            dfx.ClearEffects();
            dfx.AddEffect(new OpacityEffect(dim.Color.A, 0f, 0.2f, false));
        }
    }

    /// <summary>Fades a whole subtree in through its canvas group (added when missing).</summary>
    public static void FadeIn(SceneObject obj, float seconds = 0.25f)
    {
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        var fx = EffectRunner.Of(obj);
        fx.ClearEffects();
        fx.AddEffect(new CanvasGroupFadeEffect(group.Alpha >= 1f ? 0f : group.Alpha, 1f, seconds, false));
    }

    /// <summary>Fades a whole subtree out through its canvas group, then calls <paramref name="done"/>.</summary>
    public static void FadeOut(SceneObject obj, float seconds = 0.25f, Action? done = null)
    {
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        var fx = EffectRunner.Of(obj);
        fx.ClearEffects();
        fx.AddEffect(new CanvasGroupFadeEffect(group.Alpha, 0f, seconds, false));
        if (done != null)
        {
            fx.AddEffect(new CallEffect(done));
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>A rough width of a line in the bold font, for centring an icon and a label together.</summary>
    internal static float EstimateWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (char c in text)
        {
            w += c switch
            {
                ' ' => 0.26f,
                'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or '\'' or ':' or '|' => 0.27f,
                'f' or 't' or 'r' or '1' => 0.4f,
                'm' or 'w' or 'M' or 'W' => 0.86f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.58f,
                _ => 0.55f,
            };
        }

        return w * fontSize;
    }

    private static SceneObject Child(Transform parent, string name) => new(parent.GameObject.Scene, name, parent);

    private static void AddShadow(Transform parent, float radius, float drop, Color color)
    {
        float scale = UiSprites.ScaleFor(radius);
        float e = (UiSprites.ShadowBlur + 2) * scale;
        var obj = Child(parent, "shadow");
        obj.AddComponent<RectTransform>().Stretch(-e, -e - drop, -e, -e + drop);
        var image = obj.AddComponent<Image>();
        image.Sprite = UiSprites.Shadow;
        image.Type = ImageType.Sliced;
        image.BorderScale = scale;
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static Button RaisedButton(Transform parent, string name, Vector2 size, float depth, float radius, ButtonStyle style, Palette p)
    {
        var colors = p.For(style);
        var root = Child(parent, name);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        // Invisible, but it makes the whole button, base and all, catch the pointer.
        root.AddComponent<Image>().Color = Color.Clear;
        AddShadow(root.Transform, radius, 10f, p.Shadow with { A = p.Shadow.A * 0.8f });

        var baseObj = Child(root.Transform, "base");
        baseObj.AddComponent<RectTransform>().Stretch();
        var baseImage = baseObj.AddComponent<Image>();
        baseImage.Sprite = UiSprites.Rounded;
        baseImage.Type = ImageType.Sliced;
        baseImage.BorderScale = UiSprites.ScaleFor(radius);
        baseImage.Color = colors.Base;
        baseImage.RaycastTarget = false;

        var faceObj = Child(root.Transform, "face");
        faceObj.AddComponent<RectTransform>().Stretch(0, depth, 0, 0);
        var face = faceObj.AddComponent<Image>();
        face.Sprite = UiSprites.RoundedGradient;
        face.Type = ImageType.Sliced;
        face.BorderScale = UiSprites.ScaleFor(radius);
        face.Color = colors.Face;
        face.RaycastTarget = false;

        var glossObj = Child(faceObj.Transform, "gloss");
        float inset = MathF.Max(6f, radius * 0.22f);
        var gloss = glossObj.AddComponent<Image>();
        glossObj.AddComponent<RectTransform>().Stretch(inset, (size.Y - depth) * 0.5f, inset, inset * 0.6f);
        gloss.Sprite = UiSprites.Gloss;
        gloss.Type = ImageType.Sliced;
        gloss.BorderScale = UiSprites.ScaleFor(MathF.Max(4f, radius - inset));
        gloss.Color = new Color(1f, 1f, 1f, style == ButtonStyle.Neutral ? 0.5f : 0.3f);
        gloss.RaycastTarget = false;

        var button = root.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = face;
        button.SinkTarget = faceObj.Transform;
        button.SinkDepth = depth * 0.7f;
        button.CornerRadius = radius;
        return button;
    }

    private static void LayOutLabel(Button button)
    {
        var face = button.TargetGraphic?.Transform;
        var text = face == null ? null : LabelOf(button);
        var icon = face?.Find("icon")?.GameObject.GetComponent<Text>();
        if (face == null || text == null)
        {
            return;
        }

        var faceSize = button.Rect.SizeDelta - new Vector2(0, button.SinkDepth / 0.7f);
        if (icon == null)
        {
            text.Rect.Stretch(28, 0, 28, 0);
            return;
        }

        float iconWidth = icon.FontSize * 1.15f;
        float gap = text.FontSize * 0.3f;
        float room = faceSize.X - 56f - iconWidth - gap;
        float labelWidth = MathF.Min(room, EstimateWidth(text.Chars, text.FontSize));
        float group = iconWidth + gap + labelWidth;
        float start = -group * 0.5f;
        icon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(start + (iconWidth * 0.5f), 0), new Vector2(iconWidth, faceSize.Y));

        // The label's box is as wide as the room left, centred on its estimated width, so a
        // misjudged estimate only nudges it and a longer text still fits.
        icon.Alignment = TextAnchor.MiddleCenter;
        text.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(start + iconWidth + gap + (labelWidth * 0.5f), 0), new Vector2(MathF.Max(labelWidth, room), faceSize.Y));
    }
}
