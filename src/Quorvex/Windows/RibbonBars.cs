using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Windows;

/// <summary>
/// A ribbon's two bars give way where its caption, held at the smallest text size on a small
/// window, would run into them: the bars go and the caption takes the whole width.
/// </summary>
public sealed class RibbonBars : Component
{
    public Text? Label;
    public RectTransform? Group;
    public SceneObject[] Bars = [];

    /// <summary>The room each bar keeps beside the caption, in the ribbon's units.</summary>
    public float Margin;

    public bool BarsShown { get; private set; } = true;

    private int _laidOutScreen = -1;
    private string? _laidOutText;

    protected override void LateUpdate()
    {
        if (Label == null || Group == null)
        {
            return;
        }

        string text = Label.Value;
        if (_laidOutScreen == Context.Screen.Version && ReferenceEquals(text, _laidOutText))
        {
            return;
        }

        // The canvas's scale, not the window's own: a window popping in must not count as small.
        float scale = GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 0f;
        if (scale <= 1e-6f || Group.Size.X <= 0)
        {
            return;
        }

        _laidOutScreen = Context.Screen.Version;
        _laidOutText = text;

        // As small as the caption may be drawn: shrunk to fit as far as it may, never under the floor.
        float px = MathF.Max(Label.FontSize * scale, Text.MinPixelSize);
        px = MathF.Max(px * Label.MinFitScale, Text.MinPixelSize);
        float width = 0;
        foreach (char c in text)
        {
            width += Context.TextMeasurer.Advance(Label.Font, px, c);
        }

        bool fits = width <= (Group.Size.X - (2 * Margin)) * scale;
        if (fits == BarsShown)
        {
            return;
        }

        BarsShown = fits;
        foreach (var bar in Bars)
        {
            bar.SetActive(fits);
        }

        float margin = fits ? Margin : 0f;
        Label.Rect.Stretch(margin, 0, margin, 0);
    }
}
