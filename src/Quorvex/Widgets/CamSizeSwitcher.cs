using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>
/// Measures the screen and zooms the main camera out on tall, narrow screens. On the desktop the
/// window can take any shape at any time, so the fit is applied again whenever its size changes,
/// and the camera never shows less than the play area's width.
/// </summary>
public sealed class CamSizeSwitcher : Component
{
    /// <summary>Orthographic size used on screens of ratio 0.55 or less.</summary>
    public const float TallScreenSize = 6.2f;

    /// <summary>Scene units across that must stay visible: the tray's widest row plus a margin.</summary>
    public const float MinVisibleWidth = 5.3f;

    private float _sceneSize;
    private int _screenVersion = -1;

    /// <summary>The shorter side of the screen in pixels.</summary>
    public static int ScreenWidth => Math.Min(CurrentScreen.Width, CurrentScreen.Height);

    /// <summary>The longer side of the screen in pixels.</summary>
    public static int ScreenHeight => Math.Max(CurrentScreen.Width, CurrentScreen.Height);

    /// <summary>Shorter side ÷ longer side: at most 1, the same in portrait and landscape.</summary>
    public static float ScreenRatio => Ratio(CurrentScreen.Width, CurrentScreen.Height);

    public static bool isIPhoneX => IsNotchedPhone(CurrentScreen.Width, CurrentScreen.Height);

    private static Screen CurrentScreen => EngineContext.Require().Screen;

    public static float Ratio(int width, int height)
    {
        int shorter = Math.Min(width, height);
        int longer = Math.Max(width, height);
        return longer == 0 ? 1f : shorter / (float)longer;
    }

    public static bool IsNotchedPhone(int width, int height) => Math.Min(width, height) == 1125 && Math.Max(width, height) == 2436;

    /// <summary>The orthographic size for a screen, given the size the scene set.</summary>
    public static float FitSize(float sceneSize, int width, int height)
    {
        float size = Ratio(width, height) <= 0.55f ? TallScreenSize : sceneSize;
        float aspect = height == 0 ? 1f : width / (float)height;
        float needed = MinVisibleWidth / (2f * aspect);
        return MathF.Max(size, needed);
    }

    protected override void Start()
    {
        _sceneSize = Camera.Main?.OrthographicSize ?? 5f;
        Apply();
    }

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
        var cam = Camera.Main;
        if (cam != null)
        {
            cam.OrthographicSize = FitSize(_sceneSize, Context.Screen.Width, Context.Screen.Height);
        }
    }
}
