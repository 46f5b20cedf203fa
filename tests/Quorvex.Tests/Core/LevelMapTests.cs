using Quorvex.Puzzle;

namespace Quorvex.Tests.Core;

public class LevelMapTests
{
    private static string Map(Func<int, string> token) => string.Join(' ', Enumerable.Range(0, 81).Select(token));

    public static TheoryData<string, string, bool> Maps => new()
    {
        { "81 tokens", Map(t => "1"), true },
        { "editor form, trailing space", Map(t => "1") + " ", true },
        { "surrounding white space", "\n\t " + Map(t => "1") + " \r\n", true },
        { "signed and padded tokens", Map(t => t == 0 ? "+2" : t == 1 ? "\t3" : "1"), true },
        { "80 tokens", string.Join(' ', Enumerable.Repeat("1", 80)), false },
        { "82 tokens from a doubled space", Map(t => "1").Insert(1, " "), false },
        { "82 real tokens", Map(t => "1") + " 1", false },
        { "letters", Map(t => t == 40 ? "x" : "1"), false },
        { "a real number", Map(t => t == 40 ? "1.5" : "1"), false },
        { "value above the colours", Map(t => t == 40 ? "14" : "1"), false },
        { "negative value", Map(t => t == 40 ? "-1" : "1"), false },
        { "huge value", Map(t => t == 40 ? "99999999999" : "1"), false },
        { "empty text", "", false },
        { "only white space", "   ", false },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Accepts_exactly_81_integers_from_0_to_13(string what, string text, bool valid)
    {
        var grid = LevelMap.NewGrid();
        grid[0, 0] = CellKind.Red;
        bool ok = LevelMap.TryParse(text, grid, out var error);
        Assert.True(ok == valid, what + ": " + error);
        Assert.Equal(valid, error == null);
        if (!valid)
        {
            // A rejected map leaves the grid as it was.
            Assert.Equal(CellKind.Red, grid[0, 0]);
        }
    }

    [Fact]
    public void Token_t_is_cell_t_mod_9_t_div_9_bottom_row_first()
    {
        var grid = LevelMap.Parse(Map(t => t == 9 ? "5" : t == 80 ? "13" : t == 8 ? "0" : "1"), out _)!;
        Assert.Equal(CellKind.Red, grid[0, 1]);
        Assert.Equal(CellKind.DarkChoco, grid[8, 8]);
        Assert.Equal(CellKind.Wall, grid[8, 0]);
        Assert.Equal(CellKind.Free, grid[1, 0]);
    }

    [Fact]
    public void Format_writes_the_editor_form_that_parses_back()
    {
        var grid = LevelMap.Parse(Map(t => (t % 14).ToString(System.Globalization.CultureInfo.InvariantCulture)), out _)!;
        string text = LevelMap.Format(grid);
        Assert.EndsWith(" ", text);
        Assert.Equal(grid, LevelMap.Parse(text, out _));
    }
}
