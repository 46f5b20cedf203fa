using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Widgets;

namespace Quorvex.Widgets;

/// <summary>Rounded rectangles drawn pixel by pixel for the world (the tray's backdrop), at their final size so that nothing stretches.</summary>
public static class RoundedPicture
{
    public static Picture Create(int width, int height, float radius, Color colour)
    {
        var picture = new Picture(width, height) { Name = "rounded_" + width + "x" + height };
        var half = new Vector2(width / 2f, height / 2f);
        uint solid = colour.WithAlpha(colour.A).ToRgba32();
        for (int y = 0; y < height; y++)
        {
            // Only the pixels near the edge need their distance: further in, the distance is below
            // -1.5 with a margin that no rounding reaches, and the pixel is the full colour. The
            // shape's box is 1 px in from the picture's and its straight sides stop the radius short.
            float ay = MathF.Abs(y + 0.5f - half.Y);
            float reach = radius < 2f ? -1f
                : ay <= half.Y - 1f - radius ? half.X - 2.5f
                : ay <= half.Y - 2.5f ? half.X - 1f - radius
                : -1f;
            int solidFrom = width, solidTo = width;
            if (reach > 0f)
            {
                // The columns whose centre lies within the reach of the middle.
                solidFrom = (int)MathF.Ceiling(half.X - reach - 0.5f);
                solidTo = (int)MathF.Floor(half.X + reach - 0.5f) + 1;
                if (solidTo > solidFrom)
                {
                    picture.FillRow32(solidFrom, y, solidTo - solidFrom, solid);
                }
                else
                {
                    solidFrom = solidTo = width;
                }
            }

            for (int x = 0; x < width; x++)
            {
                if (x == solidFrom)
                {
                    x = solidTo - 1;
                    continue;
                }

                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                float d = UiSprites.RoundedBoxDistance(p, half - new Vector2(1f), radius);
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a > 0)
                {
                    picture.SetPixel(x, y, colour.WithAlpha(colour.A * a));
                }
            }
        }

        picture.Apply();
        return picture;
    }
}
