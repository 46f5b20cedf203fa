using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Puzzle;

namespace Quorvex.Tests.Support;

/// <summary>What the last frame drew, read from the headless backend's draw list: where a player sees things.</summary>
public static class Drawn
{
    /// <summary>One drawn quad: its centre and width in window pixels.</summary>
    public readonly record struct Quad(Vector2 Centre, float Width);

    public static DrawList LastFrame(GameHost host) => ((HeadlessBackend)host.Backend).LastFrame ?? throw new InvalidOperationException("no frame drawn yet");

    /// <summary>
    /// The translucent block cells of a colour drawn in the last frame: the hint's cells (a piece,
    /// in the tray, in the hand or on the board, is drawn opaque).
    /// </summary>
    public static List<Quad> HintCells(GameHost host, Board board, CellKind colour)
    {
        var sprite = board.Services.Blocks.Get(colour)!;
        var cells = new List<Quad>();
        foreach (var c in LastFrame(host).Items)
        {
            if (c.Kind == DrawKind.Quad && c.Texture == sprite.Picture && c.Uv == sprite.Uv && (c.Color & 0xFF) < 0xF8)
            {
                cells.Add(new Quad((c.P0 + c.P2) / 2, Vector2.Distance(c.P0, c.P1)));
            }
        }

        return cells;
    }

    /// <summary>The translucent tiles of a picture drawn in the last frame: a picture level's hint cells.</summary>
    public static List<(Quad Quad, Vector4 Uv)> TranslucentTiles(GameHost host, Picture picture)
    {
        var cells = new List<(Quad, Vector4)>();
        foreach (var c in LastFrame(host).Items)
        {
            if (c.Kind == DrawKind.Quad && c.Texture == picture && (c.Color & 0xFF) < 0xF8)
            {
                cells.Add((new Quad((c.P0 + c.P2) / 2, Vector2.Distance(c.P0, c.P1)), c.Uv));
            }
        }

        return cells;
    }

    /// <summary>Window-pixel centres of the board's cells that hold <paramref name="colour"/> in the level map: where its piece belongs.</summary>
    public static List<Vector2> CellsOfColour(Board board, CellKind colour)
    {
        var cam = board.GameObject.Scene.MainCamera!;
        var centres = new List<Vector2>();
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                if (board.Grid.Level[x, y] == colour)
                {
                    var local = Board.CollRowToPos(x - board.ShapeOffsetX, y - board.ShapeOffsetY) + new Vector3(Board.CellSize / 2, Board.CellSize / 2, 0);
                    centres.Add(cam.WorldToScreen(board.Transform.TransformPoint(local) with { Z = 0 }));
                }
            }
        }

        return centres;
    }

    /// <summary>Window pixels of one board cell's side.</summary>
    public static float CellWidth(Board board) =>
        Board.CellSize * board.Transform.LossyScale.X * board.GameObject.Scene.MainCamera!.PixelsPerUnit;

    /// <summary>Fails unless the hint of <paramref name="colour"/> is drawn exactly over the cells its piece belongs on, one cell each, at full size.</summary>
    public static void AssertHintOver(GameHost host, Board board, CellKind colour)
    {
        var drawn = HintCells(host, board, colour);
        var expected = CellsOfColour(board, colour);
        Assert.True(expected.Count > 0, $"no cell of colour {colour} in the level");
        Assert.True(drawn.Count == expected.Count, $"{drawn.Count} hint cells of colour {colour} drawn, {expected.Count} expected");
        float side = CellWidth(board);
        foreach (var centre in expected)
        {
            Assert.Contains(drawn, q => Vector2.Distance(q.Centre, centre) < 0.5f);
        }

        Assert.All(drawn, q => Assert.InRange(q.Width, side * 0.9f, side * 1.001f));
    }
}
