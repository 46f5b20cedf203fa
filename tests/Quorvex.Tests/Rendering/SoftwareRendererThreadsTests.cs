using Quorvex.Engine.Raylib;

namespace Quorvex.Tests.Rendering;

public class SoftwareRendererThreadsTests
{
    [Theory]
    [InlineData(1280 * 1024, 15, 4)]
    [InlineData(540 * 960, 15, 4)]
    [InlineData(1920 * 1080, 15, 6)]
    [InlineData(3840 * 2160, 15, 15)]
    [InlineData(1280 * 1024, 2, 2)]
    [InlineData(1280 * 1024, 0, 1)]
    public void TheThreadsGrowWithTheScreenUpToTheCores(long pixels, int cores, int threads) =>
        Assert.Equal(threads, SoftwareRendererThreads.For(pixels, cores));
}
