using Quorvex.Puzzle.Rules;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Levels;

public class LevelRulesTests
{
    [Theory]
    [InlineData("1 1 1", "map")]
    [InlineData("", "map")]
    [InlineData("0,0,0", "pieces")]
    [InlineData("0,0,2|2,0,2", "piece connected")]
    [InlineData("0,0,2|0,1,2|1,1,2|2,1,2|2,0,2|0,3,3", "shape rows and columns")]
    [InlineData("4,4,2|6,4,3", "shape rows and columns")]   // an empty column inside, away from the grid's edge
    [InlineData("4,4,2|4,6,3", "shape rows and columns")]   // an empty row
    [InlineData("0,0,2|0,1,3|1,1,2|1,0,3", "piece connected")]
    public void A_level_that_breaks_a_rule_names_it(string cells, string rule)
    {
        string map = cells.Contains(',', StringComparison.Ordinal) ? Maps.With([.. cells.Split('|').Select(Cell)]) : cells;
        var check = LevelRules.Check(map);
        Assert.False(check.Passed);
        Assert.Contains(check.Faults, f => f.Rule == rule);
        Assert.StartsWith(check.Faults[0].Rule, check.Summary, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_level_gets_its_solutions_and_search_nodes()
    {
        // Two dominoes and a square on a 2 × 4 strip: the square at either end, the dominoes
        // stacked beside it either way round.
        var check = LevelRules.Check(Maps.With((0, 0, 2), (1, 0, 2), (2, 0, 4), (3, 0, 4), (0, 1, 3), (1, 1, 3), (2, 1, 4), (3, 1, 4)));
        Assert.True(check.Passed, check.Summary);
        var solve = check.Solve!.Value;
        Assert.Equal(3, solve.Pieces);
        Assert.Equal(4, solve.Solutions);
        Assert.False(solve.Stopped);
        Assert.Equal($"solvable: 4 solutions, 3 pieces, difficulty {solve.Nodes} search nodes", check.Summary);
    }

    [Fact]
    public void A_search_cut_short_gives_lower_bounds_and_finding_nothing_by_then_is_a_fault()
    {
        // Eight single cells on a row of eight: 8! ways to place them.
        var map = Maps.With([.. Enumerable.Range(0, 8).Select(x => (x, 0, 2 + x))]);
        var cut = LevelRules.Check(map, nodeLimit: 50);
        Assert.True(cut.Solve!.Value.Stopped);
        Assert.Contains("at least", cut.Summary, StringComparison.Ordinal);

        var none = LevelRules.Check(map, nodeLimit: 3);
        Assert.Contains(none.Faults, f => f.Rule == LevelRules.SolvableRule && f.Detail.Contains("first 3", StringComparison.Ordinal));
    }

    private static (int X, int Y, int Value) Cell(string s)
    {
        var p = s.Split(',').Select(int.Parse).ToArray();
        return (p[0], p[1], p[2]);
    }
}
