using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Window;

/// <summary>The pixels of one screenshot, in window coordinates (y down).</summary>
public sealed class Screenshot(Picture picture)
{
    public int Width => picture.Width;

    public int Height => picture.Height;

    /// <summary>The average colour of the square of side 2 × <paramref name="half"/> + 1 around a point.</summary>
    public (int R, int G, int B) At(double x, double y, int half = 2)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int dy = -half; dy <= half; dy++)
        {
            for (int dx = -half; dx <= half; dx++)
            {
                int px = Math.Clamp((int)x + dx, 0, picture.Width - 1);
                int py = Math.Clamp((int)y + dy, 0, picture.Height - 1);
                uint v = picture.GetPixel32(px, picture.Height - 1 - py);
                r += v >> 24;
                g += (v >> 16) & 0xFF;
                b += (v >> 8) & 0xFF;
                n++;
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>How bright a colour looks, 0 to 255.</summary>
    public static double Luma((int R, int G, int B) c) => (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);

    /// <summary>The average brightness of a grid of points of the window that lie outside <paramref name="except"/>.</summary>
    public double LumaOutside(PixelRect except, int steps = 12)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < steps; i++)
        {
            for (int j = 0; j < steps; j++)
            {
                double x = (i + 0.5) * Width / steps, y = (j + 0.5) * Height / steps;
                if (!except.Contains(x, y))
                {
                    sum += Luma(At(x, y));
                    n++;
                }
            }
        }

        return sum / Math.Max(1, n);
    }
}
