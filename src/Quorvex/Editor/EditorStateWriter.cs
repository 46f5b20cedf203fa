using System.Numerics;
using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Puzzle;
using Quorvex.Widgets;

namespace Quorvex.Editor;

/// <summary>
/// The editor's part of the automation state: stage, level, paint kind, picture, the board (row 8
/// first), the rules' verdict, the status line, the drop-downs, and every sprite button with its
/// screen rectangle, by object name.
/// </summary>
public sealed class EditorStateWriter(EditorScreen ui) : IAutomationStateProvider
{
    public void WriteState(Utf8JsonWriter json)
    {
        if (ui.IsDestroyed || ui.Board is not { } field)
        {
            return;
        }

        json.WriteStartObject("editor");
        json.WriteNumber("stage", ui.CurrentStage);
        json.WriteNumber("level", ui.CurrentLevel);
        json.WriteString("mode", CellKindNames.Of(field.EditorMode));
        json.WriteString("picture", field.TextureName);
        json.WriteBoolean("dirty", field.IsDirty);
        json.WriteBoolean("keyboardPainting", field.KeyboardPainting);
        json.WriteNumber("levelButtons", ui.LevelButtons.Count);
        json.WriteStartArray("rows");
        for (int y = EditorBoard.MapSize - 1; y >= 0; y--)
        {
            json.WriteStartArray();
            for (int x = 0; x < EditorBoard.MapSize; x++)
            {
                json.WriteNumberValue((int)field.Cell(x, y));
            }

            json.WriteEndArray();
        }

        json.WriteEndArray();
        json.WriteStartObject("check");
        json.WriteBoolean("done", ui.LastCheck != null);
        json.WriteBoolean("passed", ui.LastCheck?.Passed ?? false);
        json.WriteString("text", ui.CheckText?.Value ?? string.Empty);
        json.WriteEndObject();
        json.WriteString("status", ui.Status);
        WriteDropdown(json, "stages", ui.StageDropdown);
        WriteDropdown(json, "stagesTo", ui.TargetStageDropdown);

        var cam = ui.GameObject.Scene.MainCamera;
        if (cam != null)
        {
            // The board's cells in window pixels: cell (x, y) is the x-th ninth from the left, the y-th from the bottom.
            float side = EditorBoard.MapSize * LevelMap.CellSize;
            var o = field.Transform.Position;
            var topLeft = cam.WorldToScreen(new Vector3(o.X, o.Y + side, 0));
            var bottomRight = cam.WorldToScreen(new Vector3(o.X + side, o.Y, 0));
            AutomationDriver.WriteRect(json, new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y), "board");
        }

        var buttons = new List<SpriteButton>();
        foreach (var root in ui.GameObject.Scene.Roots)
        {
            root.GetComponentsInChildren(buttons);
        }

        json.WriteStartArray("sprites");
        foreach (var b in buttons)
        {
            if (cam == null || b.GameObject.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } r || !r.Enabled)
            {
                continue;
            }

            var scale = b.Transform.LossyScale;
            var half = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * 0.5f;
            var p = b.Transform.Position;
            var lo = cam.WorldToScreen(new Vector3(p.X - half.X, p.Y + half.Y, 0));
            var hi = cam.WorldToScreen(new Vector3(p.X + half.X, p.Y - half.Y, 0));
            json.WriteStartObject();
            json.WriteString("name", b.Name);
            json.WriteString("text", b.Text);
            AutomationDriver.WriteRect(json, new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteDropdown(Utf8JsonWriter json, string name, Dropdown? list)
    {
        json.WriteStartObject(name);
        json.WriteNumber("value", list?.Value ?? -1);
        json.WriteNumber("entries", list?.Options.Count ?? 0);
        json.WriteBoolean("open", list?.IsOpen ?? false);
        json.WriteEndObject();
    }
}
