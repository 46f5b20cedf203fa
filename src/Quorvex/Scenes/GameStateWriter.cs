using System.Text.Json;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Puzzle;
using Quorvex.Widgets;

namespace Quorvex.Scenes;

/// <summary>
/// The game scene's part of the automation "state": the level being played, the hint stock, the
/// settings, the open windows by name ("windows") and with their visible buttons and texts ("windowContents"),
/// then the board and the pieces.
/// </summary>
public sealed class GameStateWriter(GameFlow flow, PuzzleStateWriter puzzle, IBackend? backend = null) : IAutomationStateProvider
{
    public void WriteState(Utf8JsonWriter json)
    {
        if (flow.IsDestroyed)
        {
            return;
        }

        var services = flow.Services;
        var screen = flow.Screen;
        var stats = services.State;
        var play = screen.Play;
        json.WriteNumber("currentStage", stats.CurrentStage);
        json.WriteNumber("hints", stats.NumHints);
        services.Settings.WriteState(json, backend);
        if (play != null)
        {
            json.WriteBoolean("solved", play.IsSolved);
            if (play.ActiveHint == CellKind.Free)
            {
                json.WriteNull("hint");
            }
            else
            {
                json.WriteNumber("hint", (int)play.ActiveHint);
            }

            puzzle.Stage = play.CurrentStage;
            puzzle.Level = play.CurrentLevel;
        }

        WriteLayout(json, flow);
        var open = screen.Windows.OpenWindows();
        json.WriteStartArray("windows");
        foreach (var (name, _) in open)
        {
            json.WriteStringValue(name);
        }

        json.WriteEndArray();
        json.WriteStartArray("windowContents");
        foreach (var (name, root) in open)
        {
            WriteWindow(json, name, root);
        }

        json.WriteEndArray();
        screen.DailyWidget?.WriteState(json);
        json.WriteBoolean("remindersOn", services.Settings.RemindersOn);
        services.Reminders.Service.WriteState(json, services.Context.WallClock.LocalTimeZone);
        puzzle.WriteState(json);
    }

    /// <summary>Where the HUD's caption and stage bar and the tray's backdrop lie in the window, for
    /// checking the layout at any window shape.</summary>
    private static void WriteLayout(Utf8JsonWriter json, GameFlow flow)
    {
        var screen = flow.GameObject.Scene.Context.Screen;
        var hud = flow.Screen.Hud;
        if (hud != null && hud.IsVisible)
        {
            json.WriteStartObject("hud");
            if (hud.LevelCaption != null)
            {
                AutomationDriver.WriteRect(json, AutomationDriver.ScreenRect(hud.LevelCaption.Rect, screen), "caption");
            }

            if (hud.ProgressBar?.GetComponent<RectTransform>() is { } bar)
            {
                AutomationDriver.WriteRect(json, AutomationDriver.ScreenRect(bar, screen), "progress");
            }

            json.WriteEndObject();
        }

        var backdrop = flow.Screen.Play?.PanelImage;
        var cam = flow.GameObject.Scene.MainCamera;
        if (backdrop != null && backdrop.ActiveInHierarchy && cam != null && backdrop.GetComponent<Engine.Rendering.SpriteRenderer>()?.Sprite is { } sprite)
        {
            var t = backdrop.Transform;
            var size = sprite.Size;
            var a = cam.WorldToScreen(t.TransformPoint(new System.Numerics.Vector3(-size.X * sprite.Pivot.X, -size.Y * sprite.Pivot.Y, 0)));
            var b = cam.WorldToScreen(t.TransformPoint(new System.Numerics.Vector3(size.X * (1 - sprite.Pivot.X), size.Y * (1 - sprite.Pivot.Y), 0)));
            AutomationDriver.WriteRect(json, Engine.Rendering.RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), "trayRect");
        }
    }

    /// <summary>One open window: its panel's rectangle, its buttons (with their label and whether a click would work) and its texts, in hierarchy order.</summary>
    private static void WriteWindow(Utf8JsonWriter json, string name, SceneObject? root)
    {
        json.WriteStartObject();
        json.WriteString("name", name);

        // Where the window's panel is drawn, so that a screenshot can be checked against it.
        if (root?.GetComponent<Widgets.UiWindow>() is { } window)
        {
            AutomationDriver.WriteRect(json, AutomationDriver.ScreenRect(window.Panel, root.Scene.Context.Screen), "panel");
        }

        var texts = new List<Text>();
        root?.GetComponentsInChildren(texts);
        UiState.WriteButtons(json, root);
        json.WriteStartArray("texts");
        foreach (var t in texts)
        {
            if (!t.Enabled || t.Chars.IsEmpty || !UiState.Visible(t.GameObject))
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("name", t.Name);
            json.WriteString("text", t.Value);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
