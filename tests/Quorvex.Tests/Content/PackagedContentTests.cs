using Quorvex.Content;
using Quorvex.Content.Checking;
using Quorvex.Content.Pictures;
using Quorvex.Content.Sprites;

namespace Quorvex.Tests.Content;

/// <summary>The content as it ships beside the game passes every rule of the checker.</summary>
public class PackagedContentTests
{
    private static readonly ContentPaths Packaged = ContentPaths.Packaged();

    [Fact]
    public void PackagedContentPassesTheChecker()
    {
        var report = ContentChecker.Run(Packaged);

        Assert.True(report.Passed, string.Join("\n", report.Faults));
        Assert.Equal(21, report.Stages.Count);
        Assert.Equal(StagePlanCounts(), report.Stages.Select(s => s.Levels));
    }

    [Fact]
    public void EveryCataloguedPictureAndSpriteIsPackaged()
    {
        Assert.True(PictureCatalog.Names.Count >= 40);
        Assert.All(PictureCatalog.Names, n => Assert.True(File.Exists(Packaged.Picture(n)), n));
        Assert.Equal(14, BlockPalette.Blocks.Count);
        Assert.All(BlockPalette.Blocks, b => Assert.True(File.Exists(Path.Combine(Packaged.Sprites, b.Name + ".png")), b.Name));
    }

    private static IEnumerable<int> StagePlanCounts() => Quorvex.Content.Levels.StagePlan.All.Select(s => s.Levels);
}
