using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Language;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// A short tip in a dark bubble inside the HUD's button row, from the row's left end up to the
/// button it explains, its little arrow pointing right at that button. Kept in the row, it never
/// covers the board above or the tray below, whatever the window's shape; the buttons it lies over
/// still take presses (any press ends a tip). It takes no press itself.
/// </summary>
public sealed class TipBubble : Component
{
    /// <summary>Room left for the bubble's arrow before the button it points at, and at the row's end.</summary>
    private const float Gap = 16f;

    private const float Height = 128f;

    /// <summary>In a long bar the bubble stays a readable length instead of running to the far end.</summary>
    private const float MaxWidth = 820f;

    public Text? Label { get; private set; }

    /// <summary>The holder of the button the tip explains, in the same row.</summary>
    public RectTransform? Target { get; private set; }

    private RectTransform? _rect;
    private RectTransform? _row;

    /// <summary>A bubble in <paramref name="row"/> (the HUD's button row) that explains the button held by <paramref name="target"/>.</summary>
    public static TipBubble Create(Localization text, RectTransform row, string name, string term, string fallback, RectTransform target)
    {
        var p = UiKit.Palette;
        // Opaque: it lies over the row's other buttons while it shows.
        var colour = p.Ink;
        var rt = UiKit.Container(row.Transform, name, new Vector2(400, Height));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var arrow = new SceneObject(row.GameObject.Scene, "arrow", rt.Transform);
        arrow.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-2, 0), new Vector2(32, 32));
        arrow.Transform.LocalRotationZ = 45f;
        var tip = arrow.AddComponent<Image>();
        tip.Color = colour;
        tip.RaycastTarget = false;

        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = UiSprites.Rounded;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = UiSprites.ScaleFor(40f);
        bg.Color = colour;
        bg.RaycastTarget = false;

        // Two lines where one does not fit: the bubble is as narrow as the gap left of its button.
        var label = UiKit.Label(rt.Transform, string.Empty, 36f, p.Light, bold: true, name: name + "_text", size: new Vector2(360, Height - 12));
        label.Rect.Stretch(22, 6, 22, 6);
        label.Wrap = true;
        label.LineSpacing = 1.0f;
        label.MinFitScale = 0.7f;
        text.Bind(label, term, fallback);

        var bubble = rt.GameObject.AddComponent<TipBubble>();
        bubble.Label = label;
        bubble.Target = target;
        bubble._rect = rt;
        bubble._row = row;
        bubble.Layout();
        rt.GameObject.SetActive(false);
        return bubble;
    }

    /// <summary>The row's buttons may be laid out anew with the window: follow them while on show.</summary>
    protected override void LateUpdate() => Layout();

    private void Layout()
    {
        if (_rect == null || _row == null || Target == null)
        {
            return;
        }

        // The button's box in the row's own units, wherever the layout anchored it.
        Span<Vector2> corners = stackalloc Vector2[4];
        Target.GetCanvasCorners(corners);
        var toRow = _row.Transform.WorldToLocal;
        var lower = Vector3.Transform(new Vector3(corners[0], 0), toRow);
        var upper = Vector3.Transform(new Vector3(corners[2], 0), toRow);
        var rowRect = _row.LocalRect;
        float right = MathF.Min(lower.X, upper.X) - Gap;
        float left = MathF.Max(rowRect.X + Gap, right - MaxWidth);
        float width = MathF.Max(right - left, 160f);
        var size = new Vector2(width, Height);
        // Placed from the row's centre, which is not its origin when its pivot lies elsewhere.
        var centre = new Vector2(rowRect.X + (rowRect.Width / 2), rowRect.Y + (rowRect.Height / 2));
        var at = new Vector2(left + (width / 2), (lower.Y + upper.Y) / 2) - centre;
        if (_rect.SizeDelta != size || new Vector2(_rect.Transform.LocalPosition.X, _rect.Transform.LocalPosition.Y) != at)
        {
            _rect.Place(new Vector2(0.5f, 0.5f), at, size);
        }
    }
}
