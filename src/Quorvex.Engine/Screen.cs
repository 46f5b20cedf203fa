namespace Quorvex.Engine;

/// <summary>
/// The window's size as the host last measured it, in two units. <see cref="Width"/> and
/// <see cref="Height"/> are logical pixels: what every layout, camera, hit test, pointer position
/// and automation rectangle works in, the same on a 1× and a 2× screen. The drawing surface has
/// <see cref="PixelWidth"/> × <see cref="PixelHeight"/> device pixels, <see cref="Scale"/> of them
/// per logical pixel; only the draw list and the backend work in those, so pictures and text are
/// drawn at the screen's own resolution.
/// </summary>
public sealed class Screen
{
    /// <summary>The smallest and largest scale taken; a window system that reports something
    /// outside (0, a broken setting) is not believed beyond these.</summary>
    public const float MinScale = 0.5f;
    public const float MaxScale = 8f;

    /// <summary>Logical width: the one the layout sees.</summary>
    public int Width { get; private set; } = 540;

    /// <summary>Logical height: the one the layout sees.</summary>
    public int Height { get; private set; } = 960;

    /// <summary>Width of the drawing surface in device pixels.</summary>
    public int PixelWidth { get; private set; } = 540;

    /// <summary>Height of the drawing surface in device pixels.</summary>
    public int PixelHeight { get; private set; } = 960;

    /// <summary>Device pixels per logical pixel (1 on a plain screen, 1.5 or 2 on a HiDPI one).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Incremented each time the logical size or the scale changes, so that fitting code
    /// can react once; a new scale at the same logical size lays out the same, but draws anew.</summary>
    public int Version { get; private set; }

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Sets a logical size at scale 1 (the headless host, tests).</summary>
    public void SetSize(int width, int height) => SetLogical(width, height, 1f);

    /// <summary>Sets the logical size and the scale; the surface is as many device pixels as that makes.</summary>
    public void SetLogical(int width, int height, float scale)
    {
        scale = ClampScale(scale);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Apply(width, height, Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)), scale);
    }

    /// <summary>Sets the surface in device pixels and the scale; the logical size is what that makes,
    /// rounded to whole pixels (the layout then covers the surface to within half a logical pixel).</summary>
    public void SetPixels(int pixelWidth, int pixelHeight, float scale)
    {
        scale = ClampScale(scale);
        pixelWidth = Math.Max(1, pixelWidth);
        pixelHeight = Math.Max(1, pixelHeight);
        Apply(Math.Max(1, (int)MathF.Round(pixelWidth / scale)), Math.Max(1, (int)MathF.Round(pixelHeight / scale)), pixelWidth, pixelHeight, scale);
    }

    /// <summary>A scale as the screen takes it: a finite number within <see cref="MinScale"/>…<see cref="MaxScale"/>, 1 for anything else.</summary>
    public static float ClampScale(float scale) => float.IsFinite(scale) && scale > 0 ? Math.Clamp(scale, MinScale, MaxScale) : 1f;

    private void Apply(int width, int height, int pixelWidth, int pixelHeight, float scale)
    {
        bool changed = width != Width || height != Height || scale != Scale;
        Width = width;
        Height = height;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Scale = scale;
        if (changed)
        {
            Version++;
        }
    }
}
