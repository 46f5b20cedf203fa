using System.Numerics;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>
/// Measures the screen and zooms the main camera out on tall, narrow screens. On the desktop the
/// window can take any shape at any time, so the fit is applied again whenever its size changes,
/// and the camera never shows less than the play area's width. When the scene says where its play
/// area lies (<see cref="ContentTop"/>, <see cref="ContentBottom"/>), the camera also keeps it below
/// the banner and the HUD's caption (<see cref="ScreenLayout"/>). In a window wider than tall the
/// camera shows the landscape play area (<see cref="LandscapeArea"/>) as large as it fits under
/// the HUD's bar.
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>Orthographic size used on screens of ratio 0.55 or less.</summary>
    public const float TallScreenSize = 6.2f;

    /// <summary>Scene units across that must stay visible: the tray's widest row plus a margin.</summary>
    public const float MinVisibleWidth = 5.3f;

    private float _sceneSize;
    private int _screenVersion = -1;

    /// <summary>World height of the play area's top edge (the board's highest reach); NaN for none.</summary>
    public float ContentTop { get; set; } = float.NaN;

    /// <summary>World height of the play area's bottom edge (the tray's lowest row).</summary>
    public float ContentBottom { get; set; } = float.NaN;

    /// <summary>The play area of the landscape arrangement in world units (board and tray side by
    /// side); empty for a scene that keeps its portrait fit in every shape.</summary>
    public RectF LandscapeArea { get; set; }

    /// <summary>Whether an ad banner is drawn over the top of the window (the simulated ad network runs).</summary>
    public bool Banner { get; set; }

    /// <summary>Shorter side ÷ longer side of a screen: at most 1, the same in portrait and landscape.</summary>
    public static float ScreenRatio(Screen screen) => Ratio(screen.Width, screen.Height);

    public static bool IsIPhoneX(Screen screen) => IsNotchedPhone(screen.Width, screen.Height);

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
        _sceneSize = GameObject.Scene.MainCamera?.OrthographicSize ?? 5f;
        Apply();
    }

    protected override void Update()
    {
        if (_screenVersion != Context.Screen.Version)
        {
            Apply();
        }
    }

    /// <summary>Fits the camera to the window now (a play area moved to another arrangement).</summary>
    public void Apply()
    {
        _screenVersion = Context.Screen.Version;
        var cam = GameObject.GetComponent<Camera>() ?? GameObject.Scene.MainCamera;
        if (cam == null)
        {
            return;
        }

        var screen = Context.Screen;
        if (LandscapeArea.Width > 0 && ScreenLayout.IsLandscape(screen.Width, screen.Height))
        {
            float inset = ScreenLayout.TopInset(screen.Width, screen.Height, Banner);
            var (ortho, at) = ScreenLayout.FitLandscape(screen.Width, screen.Height, ScreenLayout.LandscapeHudBottom(screen.Width, screen.Height, inset), LandscapeArea);
            cam.OrthographicSize = ortho;
            cam.Transform.LocalPosition = new Vector3(at.X, at.Y, cam.Transform.LocalPosition.Z);
            return;
        }

        float size = FitSize(_sceneSize, screen.Width, screen.Height);
        float centre = 0f;
        if (float.IsFinite(ContentTop) && float.IsFinite(ContentBottom))
        {
            var app = Context.App;
            float hud = ScreenLayout.HudScale(screen.Width, screen.Height, app.IsMobilePlatform, app.IsDevelopment);
            float bottom = ScreenLayout.HudBottom(screen.Width, screen.Height, hud, ScreenLayout.TopInset(screen.Width, screen.Height, Banner));
            (size, centre) = ScreenLayout.FitCamera(size, screen.Height, bottom, ContentTop, ContentBottom);
        }

        cam.OrthographicSize = size;
        var p = cam.Transform.LocalPosition;
        cam.Transform.LocalPosition = new Vector3(0f, centre, p.Z);
    }
}
