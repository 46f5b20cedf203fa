using System.Numerics;
using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>
/// The puzzle's part of the automation "state": the board's grid (row 8 first) and every piece of
/// the level with its colour, its cells in the level map, whether it lies on the board, its screen
/// rectangle and the screen points of its box centre at home in the tray and at its own place on
/// the board. A script drags a piece from the centre of its rectangle to its "solved" point.
/// </summary>
public sealed class PuzzleStateWriter(Board field, Tray tray) : IAutomationStateProvider
{
    public Board Board { get; } = field;

    public Tray Tray { get; } = tray;

    /// <summary>The level shown, when the owner knows it.</summary>
    public int? Stage { get; set; }

    public int? Level { get; set; }

    public void WriteState(Utf8JsonWriter json)
    {
        var cam = Board.GameObject.Scene.MainCamera;
        if (Stage is { } stage)
        {
            json.WriteNumber("stage", stage);
        }

        if (Level is { } level)
        {
            json.WriteNumber("level", level);
        }

        json.WriteStartObject("board");
        json.WriteStartArray("rows");
        for (int y = LevelMap.Size - 1; y >= 0; y--)
        {
            json.WriteStartArray();
            for (int x = 0; x < LevelMap.Size; x++)
            {
                json.WriteNumberValue((int)Board.Map[x, y]);
            }

            json.WriteEndArray();
        }

        json.WriteEndArray();
        WritePair(json, "offset", Board.ShapeOffsetX, Board.ShapeOffsetY);
        WritePair(json, "cells", Board.CellsX, Board.CellsY);
        json.WriteBoolean("finished", Board.CheckFinish());
        if (cam != null)
        {
            var t = Board.Transform;
            var a = cam.WorldToScreen(t.TransformPoint(Vector3.Zero));
            var b = cam.WorldToScreen(t.TransformPoint(new Vector3(Board.SizeX, Board.SizeY, 0)));
            AutomationDriver.WriteRect(json, RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }

        json.WriteEndObject();

        json.WriteStartArray("pieces");
        foreach (var home in Tray.Slots)
        {
            var piece = home.Piece;
            if (piece.GameObject.IsDestroyed)
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("name", piece.GameObject.Name);
            json.WriteNumber("colour", (int)piece.Type);
            json.WriteNumber("count", piece.CountCells);
            json.WriteStartArray("cells");
            for (int x = 0; x < LevelMap.Size; x++)
            {
                for (int y = 0; y < LevelMap.Size; y++)
                {
                    if (piece.Map[x, y] == piece.Type)
                    {
                        json.WriteStartArray();
                        json.WriteNumberValue(x);
                        json.WriteNumberValue(y);
                        json.WriteEndArray();
                    }
                }
            }

            json.WriteEndArray();
            json.WriteBoolean("placed", Board.Pieces.Contains(piece));
            json.WriteBoolean("inTray", Tray.Pieces.Contains(piece));
            if (cam != null)
            {
                WriteScreen(json, cam, piece);
                var boxCentre = new Vector3(piece.SizeX / 2, piece.SizeY / 2, 0);
                var homeCentre = home.Position + (boxCentre * Tray.CurrentScale);
                WritePoint(json, "home", cam.WorldToScreen(Tray.Transform.TransformPoint(homeCentre with { Z = 0 })));
                var solved = Board.CollRowToPos(piece.OffsetX - Board.ShapeOffsetX, piece.OffsetY - Board.ShapeOffsetY) + boxCentre;
                var solvedWorld = Board.Transform.TransformPoint(solved);
                WritePoint(json, "solved", cam.WorldToScreen(solvedWorld));

                // A dragged piece rides above the pointer: releasing a piece held by its box centre
                // here lands it on its place.
                float lift = PlayController.Lift * Board.Transform.LocalScale.X;
                WritePoint(json, "drop", cam.WorldToScreen(solvedWorld - new Vector3(0, lift, 0)));
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static void WriteScreen(Utf8JsonWriter json, Camera cam, Piece piece)
    {
        var collider = piece.GameObject.GetComponent<BoxCollider2D>();
        if (collider == null)
        {
            return;
        }

        var c = collider.WorldCenter;
        var half = collider.WorldSize / 2;
        var a = cam.WorldToScreen(new Vector3(c - half, 0));
        var b = cam.WorldToScreen(new Vector3(c + half, 0));
        AutomationDriver.WriteRect(json, RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private static void WritePair(Utf8JsonWriter json, string name, int a, int b)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(a);
        json.WriteNumberValue(b);
        json.WriteEndArray();
    }

    private static void WritePoint(Utf8JsonWriter json, string name, Vector2 p)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Math.Round(p.X, 1));
        json.WriteNumberValue(Math.Round(p.Y, 1));
        json.WriteEndArray();
    }
}
