using System.Text.Json;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Puzzle;
using Quorvex.Services;

namespace Quorvex.Scenes;

/// <summary>
/// The game scene's part of the automation "state": the level being played, the hint stock, the
/// settings, the open windows by name ("windows") and with their visible buttons and texts ("windowContents"),
/// then the board and the pieces.
/// </summary>
public sealed class GameStateWriter(GameController ui, PuzzleStateWriter puzzle, IBackend? backend = null) : IAutomationStateProvider
{
    public void WriteState(Utf8JsonWriter json)
    {
        if (ui.IsDestroyed)
        {
            return;
        }

        var stats = StoredState.Instance;
        var play = ui.PlayController;
        json.WriteNumber("currentStage", stats.CurrentStage);
        json.WriteNumber("hints", stats.NumHints);
        GameSettings.WriteState(json, backend);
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

        WriteLayout(json, ui);
        var open = ui.OpenWindows();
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
        ui.DailyWidget?.WriteState(json);
        json.WriteBoolean("remindersOn", GameSettings.RemindersOn);
        ReminderScheduler.Service.WriteState(json, GameServices.WallClock.LocalTimeZone);
        puzzle.WriteState(json);
    }

    /// <summary>Where the HUD's caption and stage bar and the tray's backdrop lie in the window, for
    /// checking the layout at any window shape.</summary>
    private static void WriteLayout(Utf8JsonWriter json, GameController ui)
    {
        var screen = ui.GameObject.Scene.Context.Screen;
        var hud = ui.Hud;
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

        var backdrop = ui.PlayController?.PanelImage;
        var cam = ui.GameObject.Scene.MainCamera;
        if (backdrop != null && backdrop.ActiveInHierarchy && cam != null && backdrop.GetComponent<Engine.Rendering.SpriteRenderer>()?.Sprite is { } sprite)
        {
            var t = backdrop.Transform;
            var size = sprite.Size;
            var a = cam.WorldToScreen(t.TransformPoint(new System.Numerics.Vector3(-size.X * sprite.Pivot.X, -size.Y * sprite.Pivot.Y, 0)));
            var b = cam.WorldToScreen(t.TransformPoint(new System.Numerics.Vector3(size.X * (1 - sprite.Pivot.X), size.Y * (1 - sprite.Pivot.Y), 0)));
            AutomationDriver.WriteRect(json, Engine.Rendering.RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), "trayRect");
        }
    }

    /// <summary>The visible buttons under <paramref name="root"/> as a "buttons" array: name, label, whether a click would work.</summary>
    public static void WriteButtons(Utf8JsonWriter json, SceneObject? root)
    {
        var buttons = new List<Button>();
        root?.GetComponentsInChildren(buttons);
        json.WriteStartArray("buttons");
        foreach (var b in buttons)
        {
            if (!b.Enabled || !Visible(b.GameObject))
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("name", b.Name);
            json.WriteString("text", b.GameObject.GetComponentInChildren<Text>()?.Value ?? string.Empty);
            json.WriteBoolean("interactable", b.IsInteractable());
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static bool Visible(SceneObject obj) => obj.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(obj) > 0.01f;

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
        WriteButtons(json, root);
        json.WriteStartArray("texts");
        foreach (var t in texts)
        {
            if (!t.Enabled || t.Chars.IsEmpty || !Visible(t.GameObject))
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
