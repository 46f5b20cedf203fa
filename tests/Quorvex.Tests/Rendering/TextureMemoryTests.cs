using Quorvex.Engine.Rendering;
using Quorvex.Levels;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Rendering;

/// <summary>What keeps the pictures' memory bounded: pixels dropped once uploaded, an LRU of idle textures, mip chains.</summary>
public class TextureMemoryTests
{
    [Fact]
    public void A_packaged_picture_gives_up_its_pixels_and_reads_the_same_ones_again_when_asked()
    {
        using var assets = new TestAssets().AddPicture("lake", 20);
        using var host = new TestHost(resources: assets.Resources);
        var picture = host.Services.Pictures.Get("lake")!;
        Assert.True(picture.Mipmaps);
        uint before = picture.GetPixel32(3, 4);

        picture.ReleasePixels();
        Assert.False(picture.PixelsResident);
        Assert.Equal(before, picture.GetPixel32(3, 4));
        Assert.True(picture.PixelsResident);

        // Gone from the disk meanwhile: drawn blank, said once, no crash.
        picture.ReleasePixels();
        File.Delete(Path.Combine(assets.Root, "Pictures", "lake.png"));
        Assert.Equal(0u, picture.GetPixel32(3, 4));
        Assert.Contains(host.Lines, l => l.Contains("could not be read again", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_window_a_drawn_packaged_picture_gives_up_its_pixels_and_a_made_one_keeps_them()
    {
        using var assets = new TestAssets().AddPicture("lake", 20);
        using var host = new TestHost(resources: assets.Resources);
        var packaged = host.Services.Pictures.Get("lake")!;
        uint before = packaged.GetPixel32(3, 4);
        var made = new Picture(4, 4);
        made.SetPixel32(1, 1, 0x11223344);
        var list = new DrawList();
        list.Add().Texture = packaged;
        list.Add().Texture = made;

        new Quorvex.Engine.Hosting.HeadlessBackend().Render(list);

        Assert.False(packaged.PixelsResident);
        Assert.Equal(before, packaged.GetPixel32(3, 4));
        Assert.Equal(0x11223344u, made.GetPixel32(1, 1));
    }

    [Fact]
    public void A_picture_drawn_by_the_game_keeps_its_pixels()
    {
        var picture = new Picture(4, 4);
        picture.SetPixel32(1, 1, 0x11223344);
        Assert.False(picture.CanReleasePixels);
        picture.ReleasePixels();
        Assert.Equal(0x11223344u, picture.GetPixel32(1, 1));
    }

    [Fact]
    public void Idle_textures_beyond_the_bounds_are_freed_least_recently_drawn_first()
    {
        var lru = new TextureLru(idleCountLimit: 2, idleByteLimit: 100, inUseFrames: 2);
        lru.Add(slot: 0, lastFrame: 100, bytes: 10); // in use
        lru.Add(slot: 1, lastFrame: 10, bytes: 10);
        lru.Add(slot: 2, lastFrame: 50, bytes: 10);
        lru.Add(slot: 3, lastFrame: 40, bytes: 10);
        lru.Add(slot: 4, lastFrame: 30, bytes: 10);
        Assert.Equal([1, 4], lru.Evict(frame: 100).ToArray());

        // The byte bound holds too: one big idle texture pushes out the older ones.
        lru.Clear();
        lru.Add(slot: 0, lastFrame: 99, bytes: 500);
        lru.Add(slot: 1, lastFrame: 50, bytes: 90);
        lru.Add(slot: 2, lastFrame: 40, bytes: 20);
        lru.Add(slot: 3, lastFrame: 30, bytes: 5);
        Assert.Equal([2], lru.Evict(frame: 100).ToArray());
    }

    [Theory]
    [InlineData(1024, 1024, 11)]
    [InlineData(530, 305, 10)]
    [InlineData(1, 1, 1)]
    [InlineData(7, 1, 3)]
    public void A_mip_chain_halves_each_side_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var pixels = new byte[width * height * 4];
        var chain = new byte[MipChain.Bytes(width, height)];
        Assert.Equal(chain.Length, MipChain.Build(pixels, width, height, chain));
    }

    [Fact]
    public void Each_mip_level_averages_the_two_by_two_pixels_above_it()
    {
        // A 2 × 2 picture: black, white, red, transparent.
        byte[] pixels = [0, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 0, 0];
        var chain = new byte[MipChain.Bytes(2, 2)];
        MipChain.Build(pixels, 2, 2, chain);
        Assert.Equal(pixels, chain[..16]);
        Assert.Equal([128, 64, 64, 191], chain[16..20]);
    }

    // Every channel of every level from its four bytes above, one at a time, the last row and
    // column repeated where a block reaches past them.
    private static byte[] ChainByteByByte(byte[] pixels, int width, int height)
    {
        var chain = new byte[MipChain.Bytes(width, height)];
        pixels.CopyTo(chain, 0);
        int src = 0, offset = width * height * 4, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, (x * 2) + 1), y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, (y * 2) + 1);
                    for (int k = 0; k < 4; k++)
                    {
                        int sum = chain[src + (((y0 * w) + x0) * 4) + k] + chain[src + (((y0 * w) + x1) * 4) + k]
                            + chain[src + (((y1 * w) + x0) * 4) + k] + chain[src + (((y1 * w) + x1) * 4) + k];
                        chain[offset + (((y * nw) + x) * 4) + k] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            src = offset;
            offset += nw * nh * 4;
            (w, h) = (nw, nh);
        }

        return chain;
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(13, 9)] // odd sides
    [InlineData(6, 1)] // a row
    [InlineData(1, 7)] // a column
    [InlineData(5, 2)] // odd, then a row
    public void A_chain_built_a_word_at_a_time_has_the_bytes_of_one_built_byte_by_byte(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Bytes near 255 too, where four of them summed would carry into the next channel.
            pixels[i] = (byte)(i % 3 == 0 ? 255 - (i % 5) : (i * 97) + (i / 7));
        }

        var chain = new byte[MipChain.Bytes(width, height)];
        MipChain.Build(pixels, width, height, chain);
        Assert.Equal(ChainByteByByte(pixels, width, height), chain);
    }
}
