using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Widgets;

namespace Quorvex.Tests.UI;

public class RoundedPictureTests
{
    // The shape as it was drawn before its inside was filled row by row: every pixel from its
    // distance to the edge. The quick fill must leave every byte as this does.
    private static byte[] EveryPixelFromItsDistance(int width, int height, float radius, Color colour)
    {
        var picture = new Picture(width, height);
        var half = new Vector2(width / 2f, height / 2f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = UiSprites.RoundedBoxDistance(new Vector2(x + 0.5f, y + 0.5f) - half, half - new Vector2(1f), radius);
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a > 0)
                {
                    picture.SetPixel(x, y, colour.WithAlpha(colour.A * a));
                }
            }
        }

        return picture.Pixels;
    }

    [Theory]
    [InlineData(530, 305, 36f)] // the tray's backdrop, standing
    [InlineData(530, 445, 36f)] // and lying
    [InlineData(64, 64, 16f)]
    [InlineData(33, 20, 9.7f)]
    [InlineData(7, 5, 3f)] // too small for any row to have an inside
    [InlineData(40, 41, 1.5f)] // a radius too small for the quick fill
    [InlineData(80, 30, 60f)] // a radius larger than the shape
    public void Filling_the_inside_by_rows_draws_the_same_pixels(int width, int height, float radius)
    {
        var colour = new Color(0.91f, 0.42f, 0.13f, 0.8f);
        Assert.Equal(EveryPixelFromItsDistance(width, height, radius, colour), RoundedPicture.Create(width, height, radius, colour).Pixels);
    }
}
