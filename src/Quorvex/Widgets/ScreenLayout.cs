using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Services.Advertising;

namespace Quorvex.Widgets;

/// <summary>
/// Where the parts of the game screen go in a window of any shape. A window taller than wide is
/// laid out from the top down: the room a top banner takes, the HUD's caption and stage bar under
/// it, then the play area (board, button row and tray) fitted into what is left. A wider window is
/// laid out in landscape: under the banner a bar with the HUD's buttons and caption, under that
/// the board and the tray side by side. Pure arithmetic on the window's size, so the camera's fit
/// and the HUD's placement agree whichever of them runs first in a frame.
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

    /// <summary>The landscape layout's reference canvas: the portrait one turned on its side.</summary>
    public const float LandscapeWidth = UiKit.ReferenceHeight;

    public const float LandscapeHeight = UiKit.ReferenceWidth;

    /// <summary>Canvas units of the landscape HUD's bar under the banner (buttons, caption, stage bar).</summary>
    public const float LandscapeBarHeight = 170f;

    /// <summary>Whether a window takes the landscape layout: wider than tall.</summary>
    public static bool IsLandscape(int width, int height) => width > height;

    /// <summary>
    /// The landscape canvas's scale: the reference canvas fitted whole into the window less the
    /// banner's strip, so every window and the HUD's bar fit at any wide shape; a window wider than
    /// 16 : 9 shows more canvas across, a squarer one more canvas down.
    /// </summary>
    public static float LandscapeScale(int width, int height, float topInset)
    {
        float h = height - Math.Clamp(topInset, 0f, height * 0.5f);
        if (width <= 0 || h <= 0)
        {
            return 1f;
        }

        return MathF.Min(width / LandscapeWidth, h / LandscapeHeight);
    }

    /// <summary>The HUD canvas's scale (window pixels per canvas unit) on the desktop.</summary>
    public static float HudScale(int width, int height, bool mobile, bool development, float topInset = 0f)
    {
        if (width <= 0 || height <= 0)
        {
            return 1f;
        }

        if (IsLandscape(width, height))
        {
            return LandscapeScale(width, height, topInset);
        }

        float m = CanvasScalerMatch.MatchFor(width, height, mobile, development, UiKit.ReferenceWidth / UiKit.ReferenceHeight, 1f);
        float lw = MathF.Log2(width / UiKit.ReferenceWidth);
        float lh = MathF.Log2(height / UiKit.ReferenceHeight);
        return MathF.Pow(2f, lw + ((lh - lw) * m));
    }

    /// <summary>Window pixels from the top to the landscape HUD bar's bottom edge, the banner's strip included.</summary>
    public static float LandscapeHudBottom(int width, int height, float topInset) =>
        Math.Clamp(topInset, 0f, height * 0.5f) + (LandscapeBarHeight * LandscapeScale(width, height, topInset));

    /// <summary>
    /// The camera for a landscape window: the play area (world units) as large as it fits between
    /// the HUD's bar and the window's bottom and sides, centred there. Returns the orthographic
    /// size and the camera's centre.
    /// </summary>
    public static (float Size, Vector2 Centre) FitLandscape(int width, int height, float hudBottom, RectF area)
    {
        if (width <= 0 || height <= 0 || area.Width <= 0 || area.Height <= 0)
        {
            return (5f, Vector2.Zero);
        }

        float margin = PlayMargin * height / UiKit.ReferenceWidth;
        float top = MathF.Min(hudBottom + margin, height - 2f);
        float bottom = MathF.Max(height - margin, top + 1f);
        float left = margin;
        float right = MathF.Max(width - margin, left + 1f);
        float ppu = MathF.Min((right - left) / area.Width, (bottom - top) / area.Height);

        // The area's centre goes to the middle of the room left for it.
        float cx = area.X + (area.Width * 0.5f);
        float cy = area.Y + (area.Height * 0.5f);
        float roomX = (left + right) * 0.5f;
        float roomY = (top + bottom) * 0.5f;
        var centre = new Vector2(cx + (((width * 0.5f) - roomX) / ppu), cy - (((height * 0.5f) - roomY) / ppu));
        return (height / (2f * ppu), centre);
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
