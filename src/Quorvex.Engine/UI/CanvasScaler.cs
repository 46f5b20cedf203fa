namespace Quorvex.Engine.UI;

/// <summary>
/// Scales a canvas with the window: the reference resolution is what the layout is designed for;
/// <see cref="MatchWidthOrHeight"/> 0 follows the window's width, 1 its height, between blends them
/// on a logarithmic scale so that the blend is symmetric for growing and shrinking.
/// </summary>
public sealed class CanvasScaler : Scene.Component
{
    public float ReferenceWidth { get; set; } = 1080;

    public float ReferenceHeight { get; set; } = 1920;

    public float MatchWidthOrHeight { get; set; }

    internal void Apply(Canvas canvas, int screenWidth, int screenHeight)
    {
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0)
        {
            return;
        }

        float lw = MathF.Log2(screenWidth / ReferenceWidth);
        float lh = MathF.Log2(screenHeight / ReferenceHeight);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        canvas.ScaleFactor = MathF.Pow(2f, lw + ((lh - lw) * m));
    }
}
