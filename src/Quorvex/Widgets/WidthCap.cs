using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Keeps a stretched rectangle no wider than <see cref="MaxAspect"/> times its parent's height,
/// centred: in a very wide window the HUD's bar and the menu's two halves stay near the middle
/// instead of running out to the far ends. Done again whenever the parent's size changes.
/// </summary>
public sealed class WidthCap : Component
{
    private float _parentWidth = -1f;
    private float _parentHeight = -1f;

    public float MaxAspect { get; set; } = 2.4f;

    protected override void Update() => Fit();

    protected override void OnEnable() => Fit();

    private void Fit()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt == null || parent == null)
        {
            return;
        }

        var size = parent.Size;
        if (size.X == _parentWidth && size.Y == _parentHeight)
        {
            return;
        }

        _parentWidth = size.X;
        _parentHeight = size.Y;
        float excess = MathF.Max(0f, size.X - (MaxAspect * size.Y));
        rt.SizeDelta = rt.SizeDelta with { X = -excess };
    }
}
