using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Core;

public class BoardTests
{
    private const float C = LevelMap.CellSize;

    /// <summary>A plus of walls and colours: a 3 × 3 block at the bottom left whose centre is a wall.</summary>
    private static readonly string Ring = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 5 5 5 1 1 1 1 1",
        "1 2 0 3 1 1 1 1 1",
        "1 2 4 3 1 1 1 1 1");

    private static Board NewBoard(TestHost host, string map, Vector3 at = default)
    {
        var field = new SceneObject(host.Scene, "field").AddComponent(new Board { Services = host.Services });
        field.Transform.LocalPosition = at;
        Assert.True(field.InitFromStr(map, null));
        return field;
    }

    private static Piece Piece(TestHost host, string map, CellKind colour)
    {
        var piece = PuzzleTemplates.Piece.Instantiate<Piece>(host.Scene);
        piece.Services = host.Services;
        Assert.True(piece.InitFromStr(LevelMap.Parse(map, out _)!, colour, null));
        return piece;
    }

    /// <summary>Puts a piece so that its lower-left box cell lies on board cell (c, r).</summary>
    private static void PlaceAt(Board field, Piece piece, float c, float r) =>
        piece.Transform.Position = field.Transform.Position + new Vector3(c * C, r * C, 0);

    public static TheoryData<string, int, int, int, int> Shapes => new()
    {
        { string.Join(' ', Enumerable.Repeat("2", 81)), 0, 0, 9, 9 },
        { Maps.With((8, 2, 0), (8, 3, 4), (8, 6, 4)), 8, 2, 1, 5 },
        { Maps.With((2, 1, 3), (5, 4, 3)), 2, 1, 4, 4 },
    };

    [Fact]
    public void Walls_inside_the_shape_are_sunk_into_the_frame_and_stay_through_the_burst()
    {
        using var host = new TestHost();
        var field = NewBoard(host, Ring);
        SpriteRenderer Cell(int x, int y) => field.MapBG[x, y]!.GetComponent<SpriteRenderer>()!;

        Assert.True(field.IsWallCell(1, 1));
        Assert.Same(host.Services.Blocks.Wall(), Cell(2, 1).Sprite);
        Assert.NotSame(host.Services.Blocks.Wall(), host.Services.Blocks.Get(CellKind.Wall));
        Assert.Same(host.Services.Blocks.Get(CellKind.Wall), Cell(1, 1).Sprite);
        Assert.False(field.IsFreeCell(1, 1));

        field.PlayCompletionBurst();
        Assert.True(field.MapBG[2, 1]!.ActiveInHierarchy);
        Assert.False(field.MapBG[1, 1]!.ActiveInHierarchy);

        // The same cell covered in the next level is a slot again.
        Assert.True(field.InitFromStr(Maps.With((2, 1, 4)), null));
        Assert.Same(host.Services.Blocks.Get(CellKind.Wall), Cell(2, 1).Sprite);
        Assert.False(field.IsWallCell(0, 0));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shape_box_runs_from_the_first_to_the_last_shown_column_and_row(string map, int ox, int oy, int sx, int sy)
    {
        using var host = new TestHost();
        var field = NewBoard(host, map);

        Assert.Equal((ox, oy, sx, sy), (field.ShapeOffsetX, field.ShapeOffsetY, field.CellsX, field.CellsY));
        Assert.Equal(sx * C, field.SizeX, 5);
        if (sx > 0)
        {
            // The first shown cell sits at the board's origin.
            Assert.Equal(new Vector3(0.24f, 0.24f, 0), field.MapBG[ox, oy]!.Transform.LocalPosition);
        }
        else
        {
            Assert.True(field.CheckFinish());
        }
    }

    [Fact]
    public void The_board_shows_every_cell_but_the_empty_ones_and_opens_only_colour_cells()
    {
        using var host = new TestHost();
        var field = NewBoard(host, Ring, new Vector3(-1, -1, 0));

        Assert.True(field.MapBG[2, 1]!.ActiveSelf);
        Assert.False(field.MapBG[0, 0]!.ActiveSelf);
        Assert.Equal(CellKind.Wall, field.Map[2, 1]);
        Assert.Equal(CellKind.Free, field.Map[1, 0]);
        Assert.Equal(CellKind.Wall, field.Map[0, 0]);
        Assert.True(field.IsFreeCell(0, 0));
        Assert.False(field.IsFreeCell(1, 1));
        Assert.False(field.IsFreeCell(-2, 0));
        Assert.False(field.SetCell(9, 0, CellKind.Red));
        Assert.False(field.CheckFinish());
    }

    [Fact]
    public void Drops_fill_free_cells_and_refuse_walls_covered_cells_and_the_outside()
    {
        using var host = new TestHost();
        var field = NewBoard(host, Ring, new Vector3(-1, -1, 0));
        var blue = Piece(host, Ring, CellKind.Blue);   // 1 × 2 column
        var red = Piece(host, Ring, CellKind.Red);     // 3 × 1 row

        PlaceAt(field, blue, 1, 0);
        Assert.False(field.DropPiece(blue), "its upper cell would lie on the wall");
        PlaceAt(field, blue, 3, 0);
        Assert.False(field.DropPiece(blue), "outside the shape");
        PlaceAt(field, blue, 0, 0);
        Assert.True(field.DropPiece(blue));
        Assert.Equal(CellKind.Blue, field.Map[1, 0]);
        Assert.Equal(CellKind.Blue, field.Map[1, 1]);
        Assert.Same(field.PlacedPieces!.Transform, blue.Transform.Parent);

        PlaceAt(field, red, 0, 1);
        Assert.False(field.DropPiece(red), "the left cell is covered by blue and the middle is a wall");
        Assert.Equal(CellKind.Free, field.Map[3, 2]);
        Assert.Single(field.Pieces);
    }

    [Fact]
    public void A_dropped_piece_slides_into_its_cell_at_board_size_and_sinks_below_the_tray_layer()
    {
        using var host = new TestHost();
        var field = NewBoard(host, Ring, new Vector3(-1, -1, 0));
        var red = Piece(host, Ring, CellKind.Red);

        // The lower-left cell centre lies 0.3 cells left of the board: truncation toward zero makes it column 0.
        // The piece is dropped a little short of the board's size, as a drag leaves it.
        red.Transform.LocalScale = new Vector3(0.996f);
        PlaceAt(field, red, -0.8f, 2.2f);
        Assert.True(field.DropPiece(red));
        host.Wait(0.1f);

        Assert.Equal(new Vector3(0, 2 * C, 0), red.Transform.LocalPosition);
        Assert.Equal(Vector3.One, red.Transform.LocalScale);
        Assert.Equal(-2, red.Cells[1, 2]!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(field.Map[1, 2] == CellKind.Red && field.Map[3, 2] == CellKind.Red);
    }

    /// <summary>A board of the map with two of its pieces dropped, first then second, their lower-left box cells on the given cells.</summary>
    private static (Board Field, Piece First, Piece Second) DropTwo(TestHost host, string map, (CellKind Colour, int Col, int Row) first, (CellKind Colour, int Col, int Row) second)
    {
        var field = NewBoard(host, map);
        var a = Piece(host, map, first.Colour);
        var b = Piece(host, map, second.Colour);
        PlaceAt(field, a, first.Col, first.Row);
        PlaceAt(field, b, second.Col, second.Row);
        Assert.True(field.DropPiece(a));
        Assert.True(field.DropPiece(b));
        host.Wait(0.1f);
        return (field, a, b);
    }

    /// <summary>An L of three cells dropped first, and a one-cell piece in its inner corner.</summary>
    private static readonly string Corner = Maps.With((0, 0, 2), (1, 0, 2), (0, 1, 2), (1, 1, 3));

    [Theory]

    // Well inside the one-cell piece's cell, within the L's generous square: the cell decides.
    [InlineData(-0.4f, -0.1f, "dot")]
    [InlineData(0.3f, 0.3f, "dot")]
    [InlineData(-1f, -0.2f, "L")]

    // On the seam between the two, in neither's cell: the generous squares, in drop order.
    [InlineData(-0.5f, 0f, "L")]
    [InlineData(0f, -0.5f, "L")]
    [InlineData(-0.5f, -0.5f, "L")]
    [InlineData(2f, 2f, null)]
    public void A_press_in_a_placed_piece_cell_picks_that_piece_and_the_generous_squares_decide_only_between_cells(float dx, float dy, string? picked)
    {
        using var host = new TestHost();
        var (field, l, dot) = DropTwo(host, Corner, (CellKind.Blue, 0, 0), (CellKind.Green, 1, 1));

        // Offsets in cells from the centre of the dot's cell.
        var centre = dot.Cells[1, 1]!.Transform.Position;
        var hit = field.PickPiece(new Vector2(centre.X + (dx * C), centre.Y + (dy * C)));
        Assert.Equal(picked, hit == l ? "L" : hit == dot ? "dot" : null);
    }

    [Fact]
    public void Taking_a_placed_piece_off_frees_exactly_its_cells()
    {
        using var host = new TestHost();
        var (field, blue, _) = DropTwo(host, Ring, (CellKind.Blue, 0, 0), (CellKind.Green, 2, 0));

        var p = blue.Cells[1, 0]!.Transform.Position;
        Assert.Same(blue, field.PickPiece(new Vector2(p.X, p.Y)));
        Assert.Equal(0, blue.Cells[1, 0]!.GetComponent<SpriteRenderer>()!.SortingOrder);

        Assert.True(field.RemovePiece(blue));
        Assert.False(field.RemovePiece(blue));
        Assert.True(field.IsFreeCell(0, 0) && field.IsFreeCell(0, 1));
        Assert.Equal(CellKind.Green, field.Map[3, 0]);
        Assert.Null(field.PickPiece(new Vector2(-5, -5)));
    }

    [Fact]
    public void Covering_every_colour_cell_solves_the_board_however_the_pieces_lie()
    {
        using var host = new TestHost();
        var map = Maps.With((0, 0, 2), (1, 0, 3), (2, 0, 0));
        var field = NewBoard(host, map);
        var blue = Piece(host, map, CellKind.Blue);
        var green = Piece(host, map, CellKind.Green);

        PlaceAt(field, green, 0, 0);
        Assert.True(field.DropPiece(green));
        Assert.False(field.CheckFinish());
        PlaceAt(field, blue, 1, 0);
        Assert.True(field.DropPiece(blue));
        Assert.True(field.CheckFinish());
    }

    [Fact]
    public void The_background_takes_the_current_stage_tint_cyclically()
    {
        using var host = new TestHost();
        var field = new SceneObject(host.Scene, "field").AddComponent(new Board { Services = host.Services });
        var tints = new[] { Color.Hex("#102030"), Color.Hex("#405060"), Color.Hex("#708090") };
        field.StageColours = [.. tints];
        field.CurrentStage = () => 4;

        Assert.True(field.InitFromStr(Ring, null));
        Assert.Equal(tints[1], field.MapBG[1, 0]!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(tints[2], field.GetColorStage(20));
    }

    [Fact]
    public void An_invalid_map_leaves_the_board_cleared_and_says_why()
    {
        using var host = new TestHost();
        var field = NewBoard(host, Ring);
        var blue = Piece(host, Ring, CellKind.Blue);
        PlaceAt(field, blue, 0, 0);
        Assert.True(field.DropPiece(blue));

        Assert.False(field.InitFromStr(Ring + " 1", null));
        Assert.Empty(field.Pieces);
        Assert.False(field.MapBG[1, 0]!.ActiveSelf);
        Assert.True(field.ContainerBG!.ActiveSelf);
        Assert.False(field.IsFreeCell(0, 0));
        Assert.Equal((0, 0), (field.CellsX, field.CellsY));
        host.Frames(1);
        Assert.True(blue.GameObject.IsDestroyed);
        Assert.Single(host.Lines, l => l.Contains("82", StringComparison.Ordinal));

        // Walls and open cells only: nothing to cover, no piece, never finished.
        Assert.False(field.InitFromStr(Maps.With((3, 3, 0)), null));
        Assert.False(field.MapBG[3, 3]!.ActiveSelf);
        Assert.Single(host.Lines, l => l.Contains("no colour cell", StringComparison.Ordinal));

        // The first and the last colour are each a level of their own.
        foreach (var colour in (CellKind[])[CellKind.Blue, CellKind.DarkChoco])
        {
            Assert.True(field.InitFromStr(Maps.With((3, 3, (int)colour)), null));
            Assert.True(field.IsFreeCell(0, 0));
        }
    }
}
