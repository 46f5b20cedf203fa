using Quorvex.Services.Advertising;

namespace Quorvex.Widgets;

/// <summary>
/// Where the parts of the game screen go in a window of any shape, from the top down: the room a
/// top banner takes, the HUD's caption and stage bar under it, then the play area (board, button
/// row and tray) fitted into what is left. Pure arithmetic on the window's size, so the camera's
/// fit and the HUD's placement agree whichever of them runs first in a frame.
/// </summary>
public static class ScreenLayout
{
    /// <summary>Canvas units from the HUD canvas's top to the caption's, with no banner in the way.</summary>
    public const float CaptionTop = 162f;

    /// <summary>Canvas units from the caption's top to the stage bar's bottom edge.</summary>
    public const float CaptionDepth = 119f;

    /// <summary>How far the caption moves down on tall screens (ratio 0.55 or less), in canvas units.</summary>
    public const float TallShift = 32f;

    /// <summary>Canvas units kept between the banner and the caption.</summary>
    public const float BannerGap = 16f;

    /// <summary>Window pixels kept between the stage bar and the board, and below the tray, at the
    /// reference height; they scale with the window.</summary>
    public const float PlayMargin = 18f;

    /// <summary>The HUD canvas's scale (window pixels per canvas unit) on the desktop.</summary>
    public static float HudScale(int width, int height, bool mobile, bool development)
    {
        if (width <= 0 || height <= 0)
        {
            return 1f;
        }

        float m = CanvasScalerMatch.MatchFor(width, height, mobile, development, UiKit.ReferenceWidth / UiKit.ReferenceHeight, 1f);
        float lw = MathF.Log2(width / UiKit.ReferenceWidth);
        float lh = MathF.Log2(height / UiKit.ReferenceHeight);
        return MathF.Pow(2f, lw + ((lh - lw) * m));
    }

    /// <summary>Window pixels a top banner takes in a window of this size (0 when no ad network draws one).</summary>
    public static float TopInset(int width, int height, bool banner) =>
        banner ? AdOverlay.BannerPixels(width, height) : 0f;

    /// <summary>Canvas units from the HUD canvas's top to the caption's top: below the banner, and
    /// lower on tall screens.</summary>
    public static float CaptionTopUnits(int width, int height, float hudScale, float topInset)
    {
        float top = CaptionTop + (Ratio(width, height) <= 0.55f ? TallShift : 0f);
        float below = hudScale <= 0 ? 0f : (topInset / hudScale) + BannerGap;
        return MathF.Max(top, below);
    }

    /// <summary>Window pixels from the top to the stage bar's bottom edge.</summary>
    public static float HudBottom(int width, int height, float hudScale, float topInset) =>
        (CaptionTopUnits(width, height, hudScale, topInset) + CaptionDepth) * hudScale;

    /// <summary>
    /// The camera for a window: the size the screen-fitting rules give (<paramref name="size"/>,
    /// centred on the origin) when the play area from <paramref name="contentBottom"/> to
    /// <paramref name="contentTop"/> (world units) lies between the HUD's bottom and the window's;
    /// otherwise the play area is moved down and, when it must, zoomed out until it does.
    /// </summary>
    public static (float Size, float CentreY) FitCamera(float size, int height, float hudBottom, float contentTop, float contentBottom)
    {
        if (height <= 0 || size <= 0 || !(contentTop > contentBottom))
        {
            return (size, 0f);
        }

        float margin = PlayMargin * height / UiKit.ReferenceHeight;
        float top = hudBottom + margin;
        float bottom = height - margin;
        float ppu = height / (2f * size);
        if (bottom - top <= 0)
        {
            return (size, 0f);
        }

        ppu = MathF.Min(ppu, (bottom - top) / (contentTop - contentBottom));
        float half = height * 0.5f;
        float centre = 0f;

        // Window pixels (from the top) of a world height, for this zoom and centre.
        float Px(float y, float c) => half - ((y - c) * ppu);
        if (Px(contentTop, centre) < top)
        {
            centre = contentTop - ((half - top) / ppu);
        }

        if (Px(contentBottom, centre) > bottom)
        {
            centre = contentBottom - ((half - bottom) / ppu);
        }

        return (height / (2f * ppu), centre);
    }

    private static float Ratio(int width, int height) => CameraFit.Ratio(width, height);
}
