using Quorvex.Content;
using Quorvex.Content.Checking;
using Quorvex.Content.Pictures;
using Quorvex.Content.Sprites;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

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

    [Fact]
    public void Warm_up_ends_on_a_picture_and_meadow_has_one_every_tenth_level_while_it_climbs_from_three_pieces_to_five()
    {
        var warmUp = Read(0);
        var meadow = Read(1);
        Assert.Equal([9], Pictured(warmUp));
        Assert.Equal([9, 19, 29, 39], Pictured(meadow));

        var solved = meadow.Levels.Select(l =>
        {
            var grid = LevelMap.NewGrid();
            Assert.True(LevelMap.TryParse(l.Map, grid, out _));
            return LevelSolver.Solve(grid);
        }).ToList();
        var pieces = solved.Select(r => r.Pieces).ToList();
        Assert.Equal(3, pieces[0]);
        Assert.Equal(5, pieces[^1]);
        Assert.Equal(pieces.Order(), pieces);

        // The search effort rises across the stage too, and a few levels take a second look: the
        // search has to back up from a piece laid where it seemed to go.
        var nodes = solved.Select(r => r.Nodes).ToList();
        Assert.True(Median(nodes[^10..]) > Median(nodes[..10]), string.Join(" ", nodes));
        Assert.True(solved.Count(r => r.Nodes > r.Pieces) >= 3, string.Join(" ", nodes));
    }

    private static StageLevels Read(int stage)
    {
        Assert.True(StageFile.TryRead(File.ReadAllText(Packaged.StageFile(stage)), "levels", out var levels, out string? error), error);
        return levels!;
    }

    private static List<int> Pictured(StageLevels stage) =>
        [.. Enumerable.Range(0, stage.Levels.Count).Where(i => !string.IsNullOrEmpty(stage.Levels[i].Texture))];

    private static long Median(List<long> values) => values.Order().ElementAt((values.Count - 1) / 2);

    private static IEnumerable<int> StagePlanCounts() => Quorvex.Content.Levels.StagePlan.All.Select(s => s.Levels);
}
