using Quorvex.Content.Packing;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Content;

/// <summary>The QOI copies the published build reads its pictures from: the same pixels as the PNG sources.</summary>
public class PicturePackTests
{
    public static TheoryData<string, bool> Patterns => new()
    {
        // Long runs (past one run code's 62), index hits, small steps, luma steps and jumps, opaque and not.
        { "runs", false },
        { "gradient", false },
        { "noise", false },
        { "noise", true },
        { "alpha steps", true },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Encoded_pixels_decode_to_the_same_pixels(string pattern, bool alpha)
    {
        const int W = 131, H = 67;
        var rgba = new byte[W * H * 4];
        ulong state = 12345;
        for (int i = 0; i < W * H; i++)
        {
            state = (state * 6364136223846793005UL) + 1442695040888963407UL;
            byte noise = (byte)(state >> 56);
            (byte r, byte g, byte b) = pattern switch
            {
                "runs" => i / 200 % 3 == 0 ? ((byte)10, (byte)20, (byte)30) : ((byte)(i / 200 * 40), (byte)200, (byte)(i / 200 % 2 * 255)),
                "gradient" => ((byte)(i % W), (byte)((i % W) + (i / W)), (byte)(i / W * 3)),
                _ => (noise, (byte)(noise ^ (i % 7)), (byte)(i % 5 == 0 ? noise : 128)),
            };
            rgba[i * 4] = r;
            rgba[(i * 4) + 1] = g;
            rgba[(i * 4) + 2] = b;
            rgba[(i * 4) + 3] = !alpha ? (byte)255 : pattern == "alpha steps" ? (byte)(i / 50 % 2 * 255) : noise;
        }

        byte[] qoi = QoiCodec.Encode(rgba, W, H);

        Assert.Equal(alpha ? 4 : 3, qoi[12]);
        Assert.True(QoiCodec.TryDecode(qoi, out var picture, out var error), error);
        Assert.Equal((W, H), (picture!.Width, picture.Height));
        Assert.Equal(rgba, picture.Pixels);

        // Decoded into its mip chain: the same pixels, and the chain built from them.
        var chain = new byte[MipChain.Bytes(W, H)];
        MipChain.Build(rgba, W, H, chain);
        Assert.True(QoiCodec.TryDecodeWithMipChain(qoi, out var mipmapped, out error), error);
        Assert.Equal(rgba, mipmapped!.Pixels);
        using (var taken = mipmapped.TakeMipChain())
        {
            Assert.Equal(chain, taken!.Span.ToArray());
        }

        Assert.Equal(rgba, mipmapped.Pixels);
    }

    [Fact]
    public void Cut_or_foreign_files_are_refused_with_a_reason()
    {
        var rgba = Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)(i * 31)).ToArray();
        byte[] qoi = QoiCodec.Encode(rgba, 16, 16);

        Assert.False(QoiCodec.TryDecode(qoi.AsSpan(0, qoi.Length / 2), out _, out var cut));
        Assert.Contains("ends", cut);
        var huge = (byte[])qoi.Clone();
        huge[4] = 0x7F;
        Assert.False(QoiCodec.TryDecode(huge, out _, out var header));
        Assert.Contains("header", header);
        Assert.False(QoiCodec.TryDecode(PngCodec.Encode(rgba, 16, 16, keepAlpha: true), out _, out _));
    }

    [Fact]
    public void The_packer_writes_copies_of_the_same_pixels_that_the_store_reads_before_the_sources()
    {
        using var dir = new TempDir();
        string source = Path.Combine(dir.Path, "source"), built = Path.Combine(dir.Path, "built");
        Directory.CreateDirectory(Path.Combine(source, "Pictures"));
        Directory.CreateDirectory(Path.Combine(source, "Sprites"));
        var packaged = ResourceStore.Packaged(Logs.Quiet());
        foreach (string name in new[] { "Pictures/aurora_sky", "Sprites/block_aqua" })
        {
            File.Copy(Path.Combine(packaged.Root, name + ".png"), Path.Combine(source, name + ".png"));
        }

        Assert.Equal(2, PicturePacker.Pack(source, built));
        Assert.Equal(0, PicturePacker.Pack(source, built));

        // The build's Assets hold only the copies: the store reads them as it read the sources.
        var store = new ResourceStore(built, Logs.Quiet());
        foreach (string name in new[] { "Pictures/aurora_sky", "Sprites/block_aqua" })
        {
            Assert.True(store.PictureExists(name));
            Assert.Equal(packaged.LoadPicture(name)!.Pixels, store.LoadPicture(name)!.Pixels);
        }

        // Beside a source, the copy is the one read.
        File.Copy(Path.Combine(source, "Sprites/block_aqua.png"), Path.Combine(built, "Sprites/block_aqua.png"));
        File.WriteAllBytes(Path.Combine(built, "Sprites/block_aqua.qoi"), QoiCodec.Encode(new byte[8 * 8 * 4], 8, 8));
        Assert.Equal(8, new ResourceStore(built, Logs.Quiet()).LoadPicture("Sprites/block_aqua")!.Width);
    }
}
