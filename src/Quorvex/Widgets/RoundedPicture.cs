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
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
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
