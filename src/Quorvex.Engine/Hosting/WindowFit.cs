namespace Quorvex.Engine.Hosting;

/// <summary>
/// Where the window opens: on a first start a size that suits the monitor's free area, centred on
/// it; otherwise the size the command line asks for or the one remembered, where it was left. A
/// remembered window that no longer lies on any monitor (one was unplugged, the resolution fell)
/// is brought back onto one and made to fit it. Pure arithmetic, in logical pixels for sizes and
/// the desktop's own coordinates for places.
/// </summary>
public static class WindowFit
{
    /// <summary>The window on a first start where the screen is roomy: the phone-shaped column.</summary>
    public const int PortraitWidth = 540;
    public const int PortraitHeight = 960;

    /// <summary>The share of the free area's height a first window takes at most, leaving room for
    /// the title bar and a margin.</summary>
    public const float HeightShare = 0.9f;

    /// <summary>A portrait window shorter than this is too cramped: a wide screen gets a landscape
    /// window instead (1280 × 800, 1366 × 768 and 2× 2560 × 1600 are such screens).</summary>
    public const int MinPortraitHeight = 800;

    /// <summary>The landscape window's shape on a small wide screen, width over height.</summary>
    public const float LandscapeAspect = 16f / 10f;

    /// <summary>Logical pixels kept free above a window for the title bar its manager draws.</summary>
    public const int TitleRoom = 40;

    /// <summary>The least of a remembered window's top edge that must lie on a monitor to be grabbed
    /// and moved by its title bar: otherwise it is brought back.</summary>
    public const int GripWidth = 120;
    public const int GripHeight = 24;

    public const int MinWidth = 240;
    public const int MinHeight = 320;

    /// <summary>The first window's size for a monitor whose free area is that many logical pixels.</summary>
    public static (int Width, int Height) FirstSize(int workWidth, int workHeight)
    {
        if (workWidth <= 0 || workHeight <= 0)
        {
            return (PortraitWidth, PortraitHeight);
        }

        int room = (int)(workHeight * HeightShare);
        if (room >= MinPortraitHeight || workWidth <= workHeight)
        {
            int height = Math.Clamp(Math.Min(PortraitHeight, room), MinHeight, Math.Max(MinHeight, workHeight));
            int width = Math.Clamp((int)MathF.Round(height * PortraitWidth / (float)PortraitHeight), MinWidth, Math.Max(MinWidth, workWidth));
            return (width, height);
        }

        int h = Math.Max(MinHeight, room);
        int w = Math.Clamp((int)MathF.Round(h * LandscapeAspect), MinWidth, Math.Max(MinWidth, (int)(workWidth * HeightShare)));
        return (w, h);
    }

    /// <summary>
    /// The placement to open with. <paramref name="asked"/> is the size given on the command line,
    /// which wins over <paramref name="remembered"/>'s; <paramref name="current"/> is the monitor the
    /// window system opened the window on. Without any monitor known, the asked or remembered
    /// placement is taken as it is.
    /// </summary>
    public static WindowPlacement? Place(WindowPlacement? remembered, (int Width, int Height)? asked, IReadOnlyList<DisplayArea> displays, int current, float scale)
    {
        scale = Screen.ClampScale(scale);
        if (displays.Count == 0)
        {
            return asked is { } a ? (remembered ?? default) with { Width = a.Width, Height = a.Height } : remembered;
        }

        var home = displays[Math.Clamp(current, 0, displays.Count - 1)];
        if (remembered is not { } r)
        {
            var (w, h) = asked ?? FirstSize(Logical(home.Work.Width, scale), Logical(home.Work.Height, scale));
            return Centred(home, w, h, scale);
        }

        var size = asked ?? (r.Width, r.Height);
        var window = new DesktopRect(r.X, r.Y, Pixels(size.Width, scale), Pixels(size.Height, scale));
        int on = BestOverlap(displays, window);
        if (on >= 0 && Grippable(displays[on].Work, window, scale))
        {
            // Where it was left; a remembered size larger than the monitor is cut down to it
            // (one asked for on the command line is the player's to choose).
            var work = displays[on].Work;
            return asked != null ? r with { Width = size.Width, Height = size.Height } : r with
            {
                Width = Math.Clamp(size.Width, MinWidth, Math.Max(MinWidth, Logical(work.Width, scale))),
                Height = Math.Clamp(size.Height, MinHeight, Math.Max(MinHeight, Logical(work.Height, scale) - TitleRoom)),
            };
        }

        var target = on >= 0 ? displays[on] : home;
        int tw = asked != null ? size.Width : Math.Min(size.Width, Logical(target.Work.Width, scale));
        int th = asked != null ? size.Height : Math.Min(size.Height, Logical(target.Work.Height, scale) - TitleRoom);
        return Centred(target, Math.Max(MinWidth, tw), Math.Max(MinHeight, th), scale);
    }

    private static int Logical(int pixels, float scale) => (int)(pixels / scale);

    private static int Pixels(int logical, float scale) => (int)MathF.Round(logical * scale);

    /// <summary>A window of that logical size in the middle of the monitor's free area, below room for its title.</summary>
    private static WindowPlacement Centred(DisplayArea display, int width, int height, float scale)
    {
        var work = display.Work.IsEmpty ? display.Bounds : display.Work;
        int pw = Pixels(width, scale), ph = Pixels(height, scale), title = Pixels(TitleRoom, scale);
        int x = work.X + Math.Max(0, (work.Width - pw) / 2);
        int y = work.Y + Math.Max(title, ((work.Height - ph) / 2) + (title / 2));
        return new WindowPlacement(x, Math.Min(y, Math.Max(work.Y + title, work.Bottom - ph)), width, height);
    }

    private static int BestOverlap(IReadOnlyList<DisplayArea> displays, DesktopRect window)
    {
        int best = -1;
        long bestArea = 0;
        for (int i = 0; i < displays.Count; i++)
        {
            var overlap = (displays[i].Work.IsEmpty ? displays[i].Bounds : displays[i].Work).Intersect(window);
            long area = (long)overlap.Width * overlap.Height;
            if (area > bestArea)
            {
                (best, bestArea) = (i, area);
            }
        }

        return best;
    }

    /// <summary>Whether enough of the window's top edge lies on the monitor for the player to take
    /// it by its title bar: its top below the monitor's top and above its bottom, and a stretch of
    /// it across the monitor.</summary>
    private static bool Grippable(DesktopRect work, DesktopRect window, float scale)
    {
        int grip = Pixels(GripHeight, scale);
        var top = new DesktopRect(window.X, window.Y, window.Width, Math.Min(window.Height, grip)).Intersect(work);
        return window.Y >= work.Y && top.Height >= Math.Min(window.Height, grip) && top.Width >= Math.Min(window.Width, Pixels(GripWidth, scale));
    }
}
