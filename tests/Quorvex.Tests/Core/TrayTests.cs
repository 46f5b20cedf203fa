using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Core;

public class TrayTests
{
    /// <summary>P: a 3 × 3 block (blue), Q: a 2 × 2 block (green), R: a 4 × 1 row (pink).</summary>
    private static readonly string Pqr = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "4 4 4 4 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "2 2 2 1 1 1 1 1 1",
        "2 2 2 1 3 3 1 1 1",
        "2 2 2 1 3 3 1 1 1");

    private static Tray NewTray(TestHost host, float small = 1f, float large = 1f)
    {
        var panel = new SceneObject(host.Scene, "panel");
        var tray = new SceneObject("panelFigures", panel.Transform).AddComponent(new Tray { Services = host.Services });
        tray.PieceScale = new Vector2(small, large);
        return tray;
    }

    private static Vector3 Home(Tray tray, CellKind colour) => tray.Slots.Single(p => p.Piece.Type == colour).Position;

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_lower_of_the_two_layouts_stands_and_a_lone_last_piece_is_centred()
    {
        using var host = new TestHost();
        var tray = NewTray(host);
        Assert.True(tray.InitFromStr(Pqr, null));

        Assert.Equal([CellKind.Blue, CellKind.Green, CellKind.Pink], tray.Pieces.Select(f => f.Type));
        AssertNear(new Vector3(0, -1.44f, 0.2f), Home(tray, CellKind.Blue));
        AssertNear(new Vector3(1.64f, -0.96f, 0.2f), Home(tray, CellKind.Green));
        AssertNear(new Vector3(0.34f, -2.12f, 0.2f), Home(tray, CellKind.Pink));
        AssertNear(new Vector3(0.34f, -2.12f, 0.2f), tray.Pieces[2].Transform.LocalPosition);
        Assert.Equal(2.6f, tray.SizeX, 4);
        Assert.Equal(0.48f, tray.SizeY, 4);
        Assert.Equal(-1.3f, tray.Transform.LocalPosition.X, 4);

        Assert.Equal(1.64f, tray.ArrangeRows(0), 4);
        AssertNear(new Vector3(0.82f, -2.60f, 0.2f), Home(tray, CellKind.Blue));
        AssertNear(new Vector3(2.12f, -0.96f, 0.2f), Home(tray, CellKind.Green));
        Assert.Equal(0.68f, tray.ArrangeRows(1), 4);
    }

    [Fact]
    public void When_both_orders_make_trays_of_one_height_the_tallest_piece_comes_first()
    {
        // R: a 4 × 1 row (blue, first in colour order), Q: a 2 × 2 block (green); one row either way.
        using var host = new TestHost();
        var tray = NewTray(host);
        Assert.True(tray.InitFromStr(Maps.FromRows(
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "2 2 2 2 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "3 3 1 1 1 1 1 1 1",
            "3 3 1 1 1 1 1 1 1"), null));

        Assert.Equal([CellKind.Green, CellKind.Blue], tray.Pieces.Select(f => f.Type));
        AssertNear(new Vector3(0, -0.96f, 0.2f), Home(tray, CellKind.Green));
        AssertNear(new Vector3(1.16f, -0.48f, 0.2f), Home(tray, CellKind.Blue));
        Assert.Equal(3.08f, tray.SizeX, 4);
    }

    [Fact]
    public void Twelve_pieces_fill_a_row_up_to_its_limit_and_a_full_last_row_is_not_centred()
    {
        using var host = new TestHost();
        var cells = Enumerable.Range(0, 12).Select(i => (i % 9, (i / 9) * 2, i + 2)).ToArray();
        var tray = NewTray(host);
        Assert.True(tray.InitFromStr(Maps.With(cells), null));

        Assert.Equal(12, tray.CountPieces());
        var rows = tray.Slots.GroupBy(p => MathF.Round(p.Position.Y, 3)).OrderByDescending(g => g.Key).ToList();
        Assert.Equal([7, 5], rows.Select(r => r.Count()));
        Assert.Equal(-1.16f, rows[1].Key, 3);
        Assert.Equal(0f, rows[1].Min(p => p.Position.X), 4);
        Assert.Equal((7 * 0.48f) + (6 * 0.2f), tray.SizeX, 4);
        Assert.Equal(0.68f, tray.ArrangeRows(0), 4);
    }

    [Theory]
    [InlineData(10, 0.8f)]
    [InlineData(25, 0.8f)]
    [InlineData(35, 0.6f)]
    [InlineData(45, 0.4f)]
    [InlineData(60, 0.4f)]
    public void The_tray_scale_follows_the_number_of_cells(int cells, float scale)
    {
        using var host = new TestHost();
        var tray = NewTray(host, 0.8f, 0.4f);
        Assert.True(tray.InitFromStr(Maps.With(Enumerable.Range(0, cells).Select(i => (i % 9, i / 9, 2)).ToArray()), null));

        Assert.Equal(scale, tray.CurrentScale, 4);
        Assert.Equal(scale, tray.Pieces[0].Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_point_at_110_percent_of_the_box_is_found_only_by_the_generous_pass()
    {
        using var host = new TestHost();
        var tray = NewTray(host, 0.7f, 0.7f);
        Assert.True(tray.InitFromStr(Maps.With((0, 0, 2), (1, 0, 2)), null));
        var piece = tray.Pieces[0];
        var box = piece.GameObject.GetComponent<BoxCollider2D>()!;
        var point = box.WorldCenter + new Vector2(box.WorldSize.X * 0.55f, 0);

        Assert.False(piece.CheckInside(point, false, 1f));
        Assert.False(piece.CheckInside(point, true, 1.04f));
        Assert.Same(piece, tray.PickPiece(point));
        Assert.Null(tray.PickPiece(box.WorldCenter + new Vector2(box.WorldSize.X * 0.7f, 0)));
    }

    [Fact]
    public void A_shrunk_piece_does_not_steal_the_pick_from_its_neighbour()
    {
        using var host = new TestHost();
        var tray = NewTray(host, 0.5f, 0.5f);
        Assert.True(tray.InitFromStr(Maps.With((0, 0, 2), (4, 0, 3)), null));
        var right = tray.Pieces[1];
        var box = right.GameObject.GetComponent<BoxCollider2D>()!;

        // Inside the right piece's box near its left edge, off its cell, 0.01 from the gap.
        var point = box.WorldCenter - new Vector2((box.WorldSize.X / 2) - 0.01f, 0);
        Assert.Same(right, tray.PickPiece(point));
    }

    [Fact]
    public void A_piece_sent_back_glides_home_and_regains_the_tray_scale_within_a_fifth_of_a_second()
    {
        using var host = new TestHost();
        var tray = NewTray(host, 0.6f, 0.6f);
        Assert.True(tray.InitFromStr(Pqr, null));
        var piece = tray.Pieces[1];
        var home = Home(tray, piece.Type);
        piece.Transform.LocalPosition = new Vector3(3, 4, 0.2f);
        piece.Transform.LocalScale = Vector3.One;

        tray.ReturnPiece(piece);
        host.Wait(0.1f);
        Assert.InRange(piece.Transform.LocalScale.X, 0.61f, 0.99f);
        host.Wait(0.12f);
        AssertNear(home, piece.Transform.LocalPosition);
        Assert.Equal(0.6f, piece.Transform.LocalScale.X, 4);
        Assert.Same(piece, tray.Pieces[1]);
    }

    [Fact]
    public void A_piece_taken_back_from_the_board_returns_to_its_first_home_and_comes_last()
    {
        using var host = new TestHost();
        var field = new SceneObject(host.Scene, "field").AddComponent(new Board { Services = host.Services });
        Assert.True(field.InitFromStr(Pqr, null));
        field.Transform.LocalPosition = new Vector3(-2, 1, 0);
        var tray = NewTray(host, 0.6f, 0.6f);
        Assert.True(tray.InitFromStr(Pqr, null));
        var q = tray.Pieces.Single(f => f.Type == CellKind.Green);
        var home = Home(tray, CellKind.Green);

        q.Transform.LocalScale = Vector3.One;
        q.Transform.Position = field.Transform.Position + new Vector3(4 * 0.48f, 0, 0);
        Assert.True(field.DropPiece(q));
        Assert.True(tray.RemovePiece(q));
        host.Wait(0.1f);

        Assert.True(field.RemovePiece(q));
        tray.ReturnPiece(q);
        host.Wait(0.25f);
        Assert.Same(tray.Transform, q.Transform.Parent);
        Assert.Same(q, tray.Pieces[^1]);
        AssertNear(home, q.Transform.LocalPosition);
    }

    [Fact]
    public void The_smallest_piece_is_the_first_of_the_fewest_cells_and_an_empty_tray_has_none()
    {
        using var host = new TestHost();
        var tray = NewTray(host);
        Assert.Equal(CellKind.Free, tray.GetSmallestPieceKind());
        Assert.Null(tray.TakePiece(true));

        Assert.True(tray.InitFromStr(Maps.With((0, 0, 6), (1, 0, 6), (3, 0, 8), (5, 0, 5), (6, 0, 5)), null));
        Assert.Equal(CellKind.Orange, tray.GetSmallestPieceKind());
        var taken = tray.TakePiece(true)!;
        Assert.Equal(CellKind.Orange, taken.Type);
        Assert.Equal(2, tray.CountPieces());
        Assert.Same(tray.Pieces.First(f => f.CountCells == 2), tray.FindSmallestPiece());
    }

    [Fact]
    public void An_invalid_map_leaves_the_tray_empty_where_it_was_and_a_map_without_colours_is_invalid()
    {
        using var host = new TestHost();
        var tray = NewTray(host);
        Assert.True(tray.InitFromStr(Pqr, null));
        float x = tray.Transform.LocalPosition.X;

        Assert.False(tray.InitFromStr("2 2 2", null));
        Assert.Equal(0, tray.CountPieces());
        Assert.Empty(tray.Slots);
        Assert.Equal(x, tray.Transform.LocalPosition.X);

        // Walls and open cells only: no piece could ever finish it.
        Assert.False(tray.InitFromStr(Maps.With((4, 4, 0)), null));
        Assert.Equal(0, tray.CountPieces());
        Assert.Equal(x, tray.Transform.LocalPosition.X);
    }
}
