namespace Quorvex.Engine.Hosting;

/// <summary>A window's place on the desktop (the window system's coordinates, device pixels on X11)
/// and its size in logical pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>A rectangle of the desktop in the window system's coordinates.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The part both rectangles cover; empty when they do not meet.</summary>
    public DesktopRect Intersect(DesktopRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(Right, other.Right), y1 = Math.Min(Bottom, other.Bottom);
        return x1 <= x0 || y1 <= y0 ? default : new DesktopRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>One monitor: all of it, and the part a window may take (without the desktop's panels).</summary>
public readonly record struct DisplayArea(DesktopRect Bounds, DesktopRect Work);
