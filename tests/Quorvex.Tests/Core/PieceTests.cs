using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Core;

public class PieceTests
{
    private const float C = LevelMap.CellSize;

    private static Piece Cut(TestHost host, string map, CellKind colour, string? picture = null)
    {
        var grid = LevelMap.Parse(map, out var error) ?? throw new ArgumentException(error);
        var piece = PuzzleTemplates.Piece.Instantiate<Piece>(host.Scene);
        piece.Services = host.Services;
        Assert.True(piece.InitFromStr(grid, colour, picture));
        return piece;
    }

    private static Picture Outline(Piece piece) => piece.Border!.GetComponent<SpriteRenderer>()!.Sprite!.Picture;

    private static bool White(Picture p, int x, int y) => p.GetPixel32(x, y) == 0xFFFFFFFF;

    [Fact]
    public void All_cells_of_a_colour_form_one_piece_even_when_they_touch_only_at_a_corner()
    {
        using var host = new TestHost();
        var piece = Cut(host, Maps.With((2, 2, 5), (3, 3, 5), (4, 4, 6)), CellKind.Red);

        Assert.Equal(2, piece.CountCells);
        Assert.Equal((2, 2), (piece.OffsetX, piece.OffsetY));
        Assert.Equal((2, 2), (piece.CellSizeX, piece.CellSizeY));
        Assert.Equal(new Vector3(0.24f, 0.24f, 0), piece.Cells[2, 2]!.Transform.LocalPosition);
        Assert.Equal(new Vector3(C + 0.24f, C + 0.24f, 0), piece.Cells[3, 3]!.Transform.LocalPosition);
        Assert.Null(piece.Cells[4, 4]);
        Assert.True(piece.IsFreeCell(1, 0));
        Assert.False(piece.IsFreeCell(1, 1));

        var collider = piece.GameObject.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(2 * C, 2 * C), collider.Size);
        Assert.Equal(new Vector2(C, C), collider.Offset);
    }

    [Fact]
    public void A_colour_split_by_an_empty_column_gets_a_box_that_spans_all_its_cells()
    {
        using var host = new TestHost();
        var piece = Cut(host, Maps.With((0, 0, 7), (1, 0, 7), (4, 0, 7)), CellKind.Aqua);

        // Counting occupied columns would give 3 and leave the cell in column 4 outside the box.
        Assert.Equal(5, piece.CellSizeX);
        Assert.Equal(1, piece.CellSizeY);
        Assert.True(piece.IsFreeCell(2, 0));
        Assert.False(piece.IsFreeCell(4, 0));
        Assert.False(piece.IsFreeCell(9, 0));
        Assert.Equal((4 * C) + 0.24f, piece.Cells[4, 0]!.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void A_colour_absent_from_the_map_builds_nothing()
    {
        using var host = new TestHost();
        var grid = LevelMap.Parse(Maps.With((0, 0, 2)), out _)!;
        var piece = PuzzleTemplates.Piece.Instantiate<Piece>(host.Scene);
        piece.Services = host.Services;

        Assert.False(piece.InitFromStr(grid, CellKind.DarkBlue, null));
        Assert.Equal(0, piece.Transform.ChildCount);
    }

    [Fact]
    public void Without_a_picture_cells_show_the_block_sprite_and_the_piece_has_no_outline()
    {
        using var host = new TestHost();
        var piece = Cut(host, Maps.With((0, 0, 4), (1, 0, 4)), CellKind.Pink);

        var renderer = piece.Cells[0, 0]!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Sprites/block_pink", renderer.Sprite!.Picture.Name);
        Assert.Null(piece.Border);
    }

    [Fact]
    public void With_a_picture_each_cell_shows_the_tile_of_its_own_grid_position_and_a_faint_dark_outline_is_drawn_over_the_box()
    {
        using var assets = new TestAssets().AddPicture("tiles", 90);
        Camera? camera = null;
        using var host = new TestHost(s =>
        {
            var cam = new SceneObject(s, "Main Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = 5f;
        }, resources: assets.Resources);
        var piece = Cut(host, Maps.With((3, 5, 9), (4, 5, 9)), CellKind.DarkBlue, "tiles");

        var tile = piece.Cells[4, 5]!.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(40f, tile.Rect.X, 2);
        Assert.Equal(50f, tile.Rect.Y, 2);
        Assert.Equal(10f, tile.Rect.Width, 2);

        // In the tray (layer 0) and placed on the board (layer -2): the outline is drawn after the
        // piece's own cells, exactly over its box, dark and faint, with crisp pixels.
        var outline = Outline(piece);
        Assert.Equal(FilterMode.Point, outline.Filter);
        var collider = piece.GameObject.GetComponent<BoxCollider2D>()!;
        foreach (int layer in (int[])[0, -2])
        {
            piece.SetOrderLayer(layer);
            host.Frames(1);
            var drawn = host.Backend.LastFrame!.Items.ToArray();
            int at = Array.FindIndex(drawn, c => c.Texture == outline);
            Assert.True(at > 0, "the outline is drawn");
            Assert.True(Array.FindLastIndex(drawn, c => c.Texture != outline) < at, "the outline comes after the cells");

            var box = collider.WorldCenter;
            var half = collider.WorldSize / 2;
            Assert.True(Vector2.Distance(drawn[at].P0, camera!.WorldToScreen(new Vector3(box - half, 0))) < 0.5f);
            Assert.True(Vector2.Distance(drawn[at].P2, camera.WorldToScreen(new Vector3(box + half, 0))) < 0.5f);
            var colour = drawn[at].Color;
            Assert.True(colour >> 8 == 0, $"the outline is {colour:x8}, not black");
            Assert.InRange(colour & 0xFF, 0x20u, 0x60u);
        }
    }

    [Fact]
    public void An_unknown_picture_falls_back_to_block_sprites_with_one_diagnostic()
    {
        using var host = new TestHost();
        var map = Maps.With((0, 0, 2), (5, 5, 3));
        var a = Cut(host, map, CellKind.Blue, "no_such_picture");
        var b = Cut(host, map, CellKind.Green, "no_such_picture");

        Assert.Null(a.Border);
        Assert.Null(b.Texture);
        Assert.Equal("Sprites/block_green", b.Cells[5, 5]!.GetComponent<SpriteRenderer>()!.Sprite!.Picture.Name);
        Assert.Single(host.Lines, l => l.Contains("no_such_picture", StringComparison.Ordinal));
    }

    [Fact]
    public void A_single_cell_is_outlined_by_a_full_frame()
    {
        using var assets = new TestAssets().AddPicture("p");
        using var host = new TestHost(resources: assets.Resources);
        var o = Outline(Cut(host, Maps.With((8, 8, 2)), CellKind.Blue, "p"));

        Assert.Equal((13, 13), (o.Width, o.Height));
        for (int i = 0; i < 13; i++)
        {
            Assert.True(White(o, i, 0) && White(o, i, 12) && White(o, 0, i) && White(o, 12, i), $"frame pixel {i}");
        }

        Assert.Equal(0u, o.GetPixel32(1, 1));
        Assert.Equal(0u, o.GetPixel32(6, 6));
        Assert.Equal(0u, o.GetPixel32(11, 11));
    }

    [Fact]
    public void Joined_cells_lose_the_line_between_them_and_keep_their_outer_edge()
    {
        using var assets = new TestAssets().AddPicture("p");
        using var host = new TestHost(resources: assets.Resources);

        // An L of three cells in the top-right corner: (7, 7), (8, 7), (7, 8).
        var l = Outline(Cut(host, Maps.With((7, 7, 2), (8, 7, 2), (7, 8, 2)), CellKind.Blue, "p"));
        Assert.Equal(0u, l.GetPixel32(12, 5));
        Assert.Equal(0u, l.GetPixel32(13, 5));
        Assert.Equal(0u, l.GetPixel32(5, 12));
        Assert.Equal(0u, l.GetPixel32(5, 13));
        Assert.True(White(l, 12, 12), "the inner corner keeps its 2 × 2 block");
        Assert.True(White(l, 25, 5), "the right edge at column 8 stays");
        Assert.True(White(l, 5, 25), "the top edge at row 8 stays");
        Assert.True(White(l, 13, 12), "the top of the lower-right cell stays");

        // A 2 × 2 square: nothing is left at the crossing in the middle.
        var sq = Outline(Cut(host, Maps.With((0, 0, 3), (1, 0, 3), (0, 1, 3), (1, 1, 3)), CellKind.Green, "p"));
        for (int x = 12; x <= 13; x++)
        {
            for (int y = 12; y <= 13; y++)
            {
                Assert.Equal(0u, sq.GetPixel32(x, y));
            }
        }

        Assert.True(White(sq, 12, 0) && White(sq, 13, 25) && White(sq, 0, 13) && White(sq, 25, 12));
    }

    [Fact]
    public void A_point_on_the_enlarged_box_edge_hits_and_a_point_on_a_cell_square_edge_does_not()
    {
        using var host = new TestHost();
        var piece = Cut(host, Maps.With((0, 0, 2)), CellKind.Blue);

        // The cell's centre sits at the world origin.
        piece.Transform.LocalPosition = new Vector3(-0.24f, -0.24f, 0);
        var collider = piece.GameObject.GetComponent<BoxCollider2D>()!;

        Assert.True(Piece.CheckInsideScale(collider, new Vector2(0.24f * 1.25f, 0), 1.25f));
        Assert.False(Piece.CheckInsideScale(collider, new Vector2((0.24f * 1.25f) + 0.001f, 0), 1.25f));

        Assert.True(piece.CheckInside(new Vector2(0.2f, 0), onlyRect: false, scale: 1f));
    }

    [Fact]
    public void Cell_squares_are_a_cell_and_a_third_wide_so_the_gap_between_cells_still_picks_the_piece()
    {
        using var host = new TestHost();

        // An L of three cells; the hole of its box at (1, 1) is 0.72 from the origin on both axes.
        var piece = Cut(host, Maps.With((0, 0, 2), (1, 0, 2), (0, 1, 2)), CellKind.Blue);
        float edge = 0.24f + (Piece.HitSquare * 0.5f);
        Assert.True(piece.CheckInside(new Vector2(0.48f, 0.48f), onlyRect: false, scale: 1f));
        Assert.True(piece.CheckInside(new Vector2(0.72f, edge - 0.002f), onlyRect: false, scale: 1f));
        Assert.False(piece.CheckInside(new Vector2(0.72f, edge), onlyRect: false, scale: 1f));
        Assert.False(piece.CheckInside(new Vector2(0.8f, 0.8f), onlyRect: false, scale: 1f));
        Assert.True(piece.CheckInside(new Vector2(0.8f, 0.8f), onlyRect: true, scale: 1f));
    }

    [Fact]
    public void The_enlarged_box_of_a_scaled_piece_grows_around_its_drawn_box()
    {
        using var host = new TestHost();
        var piece = Cut(host, Maps.With((0, 0, 2)), CellKind.Blue);
        piece.Transform.LocalPosition = new Vector3(1, 1, 0);
        piece.Transform.LocalScale = new Vector3(0.5f);
        var collider = piece.GameObject.GetComponent<BoxCollider2D>()!;

        // Drawn box: 0.24 wide centred at (1.12, 1.12); at 104 % its half width is 0.1248.
        Assert.True(Piece.CheckInsideScale(collider, new Vector2(1.12f + 0.124f, 1.12f), 1.04f));
        Assert.False(Piece.CheckInsideScale(collider, new Vector2(1.12f + 0.126f, 1.12f), 1.04f));
        Assert.False(Piece.CheckInsideScale(collider, new Vector2(1.12f, 1.12f - 0.126f), 1.04f));
    }

    [Fact]
    public void The_outline_of_a_destroyed_piece_is_redrawn_whole_for_the_next_piece_of_that_box()
    {
        using var assets = new TestAssets().AddPicture("p");
        using var host = new TestHost(resources: assets.Resources);
        var square = Cut(host, Maps.With((0, 0, 3), (1, 0, 3), (0, 1, 3), (1, 1, 3)), CellKind.Green, "p");
        var before = square.Border!.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.True(White(Outline(square), 25, 25));
        SceneObject.Destroy(square.GameObject);
        host.Frames(1);

        var l = Cut(host, Maps.With((4, 4, 2), (5, 4, 2), (4, 5, 2)), CellKind.Blue, "p");
        Assert.Same(before, l.Border!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(0u, Outline(l).GetPixel32(25, 25));
        Assert.Equal(0u, Outline(l).GetPixel32(19, 13));
        Assert.True(White(Outline(l), 12, 12));
    }
}
