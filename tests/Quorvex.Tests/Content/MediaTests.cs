using System.Buffers.Binary;
using Quorvex.Content;
using Quorvex.Content.Imaging;
using Quorvex.Content.Sounds;
using SkiaSharp;

namespace Quorvex.Tests.Content;

public class MediaTests
{
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 2)]
    public void PngWriterOutputDecodesToTheSamePixels(bool alpha, int colourType)
    {
        const int W = 37, H = 23;
        var rgba = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            rgba[i * 4] = (byte)(i * 7);
            rgba[(i * 4) + 1] = (byte)(i / W * 11);
            rgba[(i * 4) + 2] = (byte)(255 - i);
            rgba[(i * 4) + 3] = alpha ? (byte)(i % 256) : (byte)255;
        }

        byte[] png = Quorvex.Engine.Rendering.PngCodec.Encode(rgba, W, H, alpha);

        Assert.Equal(colourType, png[25]);
        Assert.Equal(0, png[28]); // not interlaced
        using var decoded = SKBitmap.Decode(png, new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.Equal(rgba, decoded.GetPixelSpan().ToArray());
    }

    [Fact]
    public void SoundsAreShortSoftEdgedAndPeakAtMinusOneDecibel()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorvex-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundLibrary.WriteAll(dir, Quorvex.Content.Program.DefaultSeed);
            foreach (var (name, _) in SoundLibrary.All)
            {
                byte[] wav = File.ReadAllBytes(Path.Combine(dir, name + ".wav"));
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
                Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
                var samples = new short[(wav.Length - 44) / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2)));
                }

                double peakDb = 20 * Math.Log10(samples.Max(s => Math.Abs((int)s)) / 32768.0);
                Assert.InRange(peakDb, -1.05, -0.95);
                Assert.InRange(samples.Length / 44100.0, 0.03, 2.0);
                Assert.True(Math.Abs((int)samples[0]) < 100 && Math.Abs((int)samples[^1]) < 100, name + " starts or ends with a click");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
