using SkiaSharp;

namespace Quorvex.Content.Imaging;

/// <summary>Turns a Skia raster (premultiplied) into the plain PNG the game reads.</summary>
internal static class SkiaPng
{
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static byte[] Encode(SKBitmap bmp, bool keepAlpha)
    {
        var src = bmp.GetPixelSpan();
        var rgba = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            byte a = src[i + 3];
            if (a is 0 or 255 || !keepAlpha)
            {
                rgba[i] = src[i];
                rgba[i + 1] = src[i + 1];
                rgba[i + 2] = src[i + 2];
            }
            else
            {
                rgba[i] = (byte)Math.Min(255, ((src[i] * 255) + (a / 2)) / a);
                rgba[i + 1] = (byte)Math.Min(255, ((src[i + 1] * 255) + (a / 2)) / a);
                rgba[i + 2] = (byte)Math.Min(255, ((src[i + 2] * 255) + (a / 2)) / a);
            }

            rgba[i + 3] = keepAlpha ? a : (byte)255;
        }

        return Quorvex.Engine.Rendering.PngCodec.Encode(rgba, bmp.Width, bmp.Height, keepAlpha);
    }

    public static void Save(SKBitmap bmp, string path, bool keepAlpha)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(bmp, keepAlpha));
    }
}
