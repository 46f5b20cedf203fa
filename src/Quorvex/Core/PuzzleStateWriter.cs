using System.Numerics;
using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Core;

/// <summary>
/// The puzzle's part of the automation "state": the board's grid (row 8 first) and every piece of
/// the level with its colour, its cells in the level map, whether it lies on the board, its screen
/// rectangle and the screen points of its box centre at home in the tray and at its own place on
/// the board. A script drags a piece from the centre of its rectangle to its "solved" point.
/// </summary>
public sealed class PuzzleStateWriter(Field field, PanelFigures tray) : IAutomationStateProvider
{
    public Field Field { get; } = field;

    public PanelFigures Tray { get; } = tray;

    /// <summary>The level shown, when the owner knows it.</summary>
    public int? Stage { get; set; }

    public int? Level { get; set; }

    public void WriteState(Utf8JsonWriter json)
    {
        var cam = Camera.Main;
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
                json.WriteNumberValue((int)Field._map[x, y]);
            }

            json.WriteEndArray();
        }

        json.WriteEndArray();
        WritePair(json, "offset", Field._offsetFieldX, Field._offsetFieldY);
        WritePair(json, "cells", Field.cellsX, Field.cellsY);
        json.WriteBoolean("finished", Field.CheckFinish());
        if (cam != null)
        {
            var t = Field.Transform;
            var a = cam.WorldToScreen(t.TransformPoint(Vector3.Zero));
            var b = cam.WorldToScreen(t.TransformPoint(new Vector3(Field.sizeX, Field.sizeY, 0)));
            AutomationDriver.WriteRect(json, RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }

        json.WriteEndObject();

        json.WriteStartArray("pieces");
        foreach (var home in Tray.listPositions)
        {
            var piece = home.figure;
            if (piece.GameObject.IsDestroyed)
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("name", piece.GameObject.Name);
            json.WriteNumber("colour", (int)piece.type);
            json.WriteNumber("count", piece.CountCells);
            json.WriteStartArray("cells");
            for (int x = 0; x < LevelMap.Size; x++)
            {
                for (int y = 0; y < LevelMap.Size; y++)
                {
                    if (piece._map[x, y] == piece.type)
                    {
                        json.WriteStartArray();
                        json.WriteNumberValue(x);
                        json.WriteNumberValue(y);
                        json.WriteEndArray();
                    }
                }
            }

            json.WriteEndArray();
            json.WriteBoolean("placed", Field.listFigures.Contains(piece));
            json.WriteBoolean("inTray", Tray.listFigures.Contains(piece));
            if (cam != null)
            {
                WriteScreen(json, cam, piece);
                var boxCentre = new Vector3(piece.sizeX / 2, piece.sizeY / 2, 0);
                var homeCentre = home.pos + (boxCentre * Tray.m_currScale);
                WritePoint(json, "home", cam.WorldToScreen(Tray.Transform.TransformPoint(homeCentre with { Z = 0 })));
                var solved = Field.CollRowToPos(piece._offsetX - Field._offsetFieldX, piece._offsetY - Field._offsetFieldY) + boxCentre;
                var solvedWorld = Field.Transform.TransformPoint(solved);
                WritePoint(json, "solved", cam.WorldToScreen(solvedWorld));

                // A dragged piece rides above the pointer: releasing a piece held by its box centre
                // here lands it on its place.
                float lift = GameField.Lift * Field.Transform.LocalScale.X;
                WritePoint(json, "drop", cam.WorldToScreen(solvedWorld - new Vector3(0, lift, 0)));
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static void WriteScreen(Utf8JsonWriter json, Camera cam, Figure piece)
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
