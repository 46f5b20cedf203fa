using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class BonusPiecesTests
{
    [Theory]
    [InlineData(1, 1, 0.5f, 0f, 0.24f, 0.072f)]
    [InlineData(4, 2, 0.375f, 90f, 0.36f, 0.054f)]
    [InlineData(3, 3, 0.5f, 0f, 0.72f, 0.072f)]
    [InlineData(9, 1, 1.5f / 9f, 90f, 0.08f, 0.024f)]
    public void Pieces_in_the_row_are_shrunk_turned_upright_and_spaced(int x, int y, float scale, float turn, float slotWidth, float gap)
    {
        using var host = new TestHost();
        var row = new SceneObject(host.Scene, "row").AddComponent<BonusPieceRow>();
        var grid = LevelMap.NewGrid();
        for (int i = 0; i < 9; i++)
        {
            for (int j = 0; j < 9; j++)
            {
                grid[i, j] = i < x && j < y ? CellKind.Red : CellKind.Free;
            }
        }

        var piece = PuzzleTemplates.Piece.Instantiate(host.Scene).GetComponent<Piece>()!;
        piece.Services = host.Services;
        Assert.True(piece.InitFromStr(grid, CellKind.Red));
        row.AddPiece(piece, fx: false);

        Assert.Equal(scale, BonusPieceRow.PieceScale(x, y), 4);
        var slot = row.Transform.GetChild(0);
        Assert.Equal(piece.GameObject.Name + "_p", slot.GameObject.Name);
        Assert.Equal(turn, slot.LocalRotationZ);
        Assert.Equal(scale, piece.Transform.LocalScale.X, 4);
        Assert.Equal(slotWidth + gap, row.Offset, 3);
        Assert.Equal(slotWidth / 2, slot.LocalPosition.X, 3);

        row.Clear();
        Assert.Equal(0f, row.Offset);
        Assert.Equal(0, row.Transform.ChildCount);
    }

    [Fact]
    public void Bonus_pieces_come_out_smallest_first_and_the_tray_refills_from_the_current_bonus_level()
    {
        string three = Maps.FromRows(
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1 1 1",
            "1 4 4 4 4 4 1 1 1",
            "1 2 2 3 3 3 1 1 1",
            "1 1 1 1 1 1 1 1 1");
        using var assets = new TestAssets();
        for (int s = 0; s < 20; s++)
        {
            assets.AddStage(s, new LevelRecord(three));
        }

        assets.AddStage(20, new LevelRecord(three), new LevelRecord(three));
        using var w = new PlayWorld(assets.Resources);
        w.Frames(2);
        var game = w.Ui.Screen.LevelCompleteWindow!.Bonus!;
        Assert.Equal(3, game.TotalPieces());
        Assert.Equal([2, 3, 5], new[] { game.TakeBonusPiece()!, game.TakeBonusPiece()!, game.TakeBonusPiece()! }.Select(f => f.CountCells));
        Assert.False(game.HasBonusPiece());

        w.Stats.BonusLevel = 5;
        Assert.Null(game.TakeBonusPiece());
        Assert.Equal(0, game.TotalPieces());
    }
}
