using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Tunes how the canvas scales with the screen: tall phones blend towards the height, desktop
/// builds follow the height. A desktop window narrower than the layout follows its width instead,
/// so that no widget is cut off at the sides. A window wider than tall takes the landscape
/// reference canvas (<see cref="ScreenLayout.LandscapeScale"/>), below the banner's whole strip.
/// The choice is made again on every resize.
/// </summary>
public sealed class CanvasScalerMatch : Component
{
    private int _screenVersion = -1;
    private float _builtMatch = float.NaN;

    /// <summary>
    /// The layout keeps a band at its top for the banner, as tall as the banner is in a portrait
    /// window. In a wider window the banner is taller than that band; then the canvas leaves the
    /// difference free at the top (<see cref="Canvas.TopInset"/>), so nothing of it hides under the banner.
    /// </summary>
    public bool KeepBelowBanner { get; set; }

    /// <summary>Whether an ad banner is drawn over the top of the window (the simulated ad network runs).</summary>
    public bool Banner { get; set; }

    /// <summary>The match factor for a screen (0 follows the width, 1 the height).</summary>
    public static float MatchFor(int width, int height, bool mobile, bool development, float referenceAspect, float current)
    {
        float match = current;
        if (CameraFit.Ratio(width, height) < 0.55f)
        {
            match = 0.67f;
        }

        if (!mobile && !development)
        {
            match = 1f;
        }

        if (!mobile && height > 0 && width / (float)height < referenceAspect)
        {
            match = 0f;
        }

        return match;
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (_screenVersion != Context.Screen.Version)
        {
            Apply();
        }
    }

    private void Apply()
    {
        _screenVersion = Context.Screen.Version;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler == null || scaler.ReferenceHeight <= 0)
        {
            return;
        }

        var screen = Context.Screen;
        var canvas = GameObject.GetComponent<Canvas>();
        if (float.IsNaN(_builtMatch))
        {
            _builtMatch = scaler.MatchWidthOrHeight;
        }

        if (ScreenLayout.IsLandscape(screen.Width, screen.Height))
        {
            float inset = ScreenLayout.TopInset(screen.Width, screen.Height, Banner);
            float h = screen.Height - Math.Clamp(inset, 0f, screen.Height * 0.5f);
            scaler.ReferenceWidth = ScreenLayout.LandscapeWidth;
            scaler.ReferenceHeight = ScreenLayout.LandscapeHeight;
            scaler.MatchWidthOrHeight = screen.Width / ScreenLayout.LandscapeWidth < h / ScreenLayout.LandscapeHeight ? 0f : 1f;
            if (canvas != null)
            {
                canvas.TopInset = inset;
                canvas.Layout();
            }

            return;
        }

        scaler.ReferenceWidth = UiKit.ReferenceWidth;
        scaler.ReferenceHeight = UiKit.ReferenceHeight;
        if (canvas != null)
        {
            canvas.TopInset = 0f;
        }

        scaler.MatchWidthOrHeight = MatchFor(screen.Width, screen.Height, Context.App.IsMobilePlatform, Context.App.IsDevelopment,
            scaler.ReferenceWidth / scaler.ReferenceHeight, _builtMatch);
        if (KeepBelowBanner && canvas != null && screen.Width > 0 && screen.Height > 0)
        {
            float lw = MathF.Log2(screen.Width / scaler.ReferenceWidth);
            float lh = MathF.Log2(screen.Height / scaler.ReferenceHeight);
            float full = MathF.Pow(2f, lw + ((lh - lw) * Math.Clamp(scaler.MatchWidthOrHeight, 0f, 1f)));
            canvas.TopInset = MathF.Max(0f, ScreenLayout.TopInset(screen.Width, screen.Height, Banner) - (Services.Advertising.AdOverlay.BannerHeight * full));
        }

        // Widgets that place themselves from the canvas's scale later in this frame (the HUD's
        // button row) must see the new scale, not the one laid out before the match changed.
        canvas?.Layout();
    }
}
