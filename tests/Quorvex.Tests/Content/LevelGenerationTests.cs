using Quorvex.Content;
using Quorvex.Content.Checking;
using Quorvex.Content.Levels;
using Quorvex.Content.Shapes;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Tests.Content;

public class LevelGenerationTests
{
    private const int N = LevelMap.Size;

    [Fact]
    public void ShapeLibraryHoldsEnoughValidSilhouettes()
    {
        var shapes = ShapeLibrary.All;

        Assert.True(shapes.Count >= 80, $"{shapes.Count} shapes");
        Assert.Equal(shapes.Count, shapes.Select(s => s.Name).Distinct().Count());
        Assert.Contains(shapes, s => s.Name.StartsWith("letter_", StringComparison.Ordinal));
        Assert.Contains(shapes, s => s.Name.StartsWith("digit_", StringComparison.Ordinal));
        Assert.True(shapes.Count(s => s.Wall.Cast<bool>().Any(w => w)) >= 20, "walls decorate too few shapes");
        Assert.All(shapes, s =>
        {
            Assert.True(GridRules.IsConnected((x, y) => s.Open[x, y]), s.Name + " is not one region");
            Assert.True(GridRules.HasNoGaps((x, y) => s.Open[x, y] || s.Wall[x, y]), s.Name + " has an empty row or column");
        });
    }

    [Theory]
    [InlineData("heart", 3, 2)]
    [InlineData("cat", 8, 2)]
    [InlineData("window", 12, 2)]
    [InlineData("check", 2, 1)]
    public void CutsGiveConnectedPiecesWithinTheSizeLimits(string shapeName, int pieces, int minSize)
    {
        var shape = ShapeLibrary.All.Single(s => s.Name == shapeName);
        int maxSize = (int)Math.Ceiling(shape.OpenCount * 1.5 / pieces);
        var rng = new SplitMix64(7);

        var labels = Cutter.Cut(shape, pieces, minSize, maxSize, 0.5, rng);

        Assert.NotNull(labels);
        for (int p = 0; p < pieces; p++)
        {
            int size = labels.Cast<int>().Count(l => l == p);
            Assert.InRange(size, minSize, maxSize);
            Assert.True(GridRules.IsConnected((x, y) => labels[x, y] == p), $"piece {p} is split");
        }

        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                Assert.Equal(shape.Open[x, y], labels[x, y] >= 0);
            }
        }
    }

    [Fact]
    public void TouchingPiecesNeverShareAColourFamily()
    {
        var shape = ShapeLibrary.All.Single(s => s.Name == "shield");
        var rng = new SplitMix64(11);
        var labels = Cutter.Cut(shape, 12, 3, 9, 0.5, rng)!;

        var grid = ColorAssigner.Assign(labels, 12, shape.ToGrid(CellKind.Free), rng);

        Assert.NotNull(grid);
        Assert.Equal(12, grid.Cast<CellKind>().Where(GridRules.IsColour).Distinct().Count());
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                foreach (var (nx, ny) in GridRules.Neighbours(x, y))
                {
                    var a = grid[x, y];
                    var b = grid[nx, ny];
                    if (GridRules.IsColour(a) && GridRules.IsColour(b) && a != b)
                    {
                        Assert.NotEqual(ColorFamilies.FamilyOf(a), ColorFamilies.FamilyOf(b));
                    }
                }
            }
        }
    }

    [Fact]
    public void LevelKeyIgnoresPositionSymmetryAndColours()
    {
        var level = Grid(("2233", 6), ("2.34", 7), ("..44", 8));
        string key = LevelKey.Of(level);

        var moved = LevelMap.NewGrid();
        var recoloured = LevelMap.NewGrid();
        var rotated = LevelMap.NewGrid();
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                moved[x, y] = y + 3 < N && x >= 4 ? level[x - 4, y + 3] : CellKind.Free;
                recoloured[x, y] = level[x, y] switch { CellKind.Blue => CellKind.Red, CellKind.Red => CellKind.Blue, var v => v };
                rotated[x, y] = level[y, N - 1 - x];
            }
        }

        Assert.Equal(key, LevelKey.Of(moved));
        Assert.Equal(key, LevelKey.Of(recoloured));
        Assert.Equal(key, LevelKey.Of(rotated));
        Assert.NotEqual(key, LevelKey.Of(Grid(("2333", 6), ("2.34", 7), ("..44", 8))));
    }

    [Theory]
    [InlineData(new[] { "22", "33" }, 2L)] // two equal dominoes swap places
    [InlineData(new[] { "223", "..3" }, 1L)]
    [InlineData(new[] { "2223", "4453", "4553" }, 4L)] // counted by brute force
    [InlineData(new[] { "2233", "2233" }, 2L)] // two 2 × 2 squares
    public void SolverCountsPlacementsInFixedOrientation(string[] rows, long solutions)
    {
        var grid = Grid([.. rows.Select((r, i) => (r, i))]);

        var result = LevelSolver.Solve(grid);

        Assert.Equal(solutions, result.Solutions);
        Assert.True(result.Nodes >= result.Pieces);
    }

    [Fact]
    public void GenerationIsReproducibleFromTheSeed()
    {
        var plan = StagePlan.All[5];
        string[] Maps(ulong seed) => [.. new StageGenerator(seed, ["a", "b"]).Generate(plan).Select(l => LevelMap.Format(l.Grid) + l.Picture)];

        var first = Maps(42);

        Assert.Equal(first, Maps(42));
        Assert.NotEqual(first, Maps(43));
        Assert.Equal(plan.Levels, first.Distinct().Count());
    }

    private static CellKind[,] Grid(params (string Cells, int Row)[] rows)
    {
        var grid = LevelMap.NewGrid();
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                grid[x, y] = CellKind.Free;
            }
        }

        foreach (var (cells, row) in rows)
        {
            for (int x = 0; x < cells.Length; x++)
            {
                if (cells[x] != '.')
                {
                    grid[x, row] = (CellKind)(cells[x] - '0');
                }
            }
        }

        return grid;
    }
}
