using System.Text.Json;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>What the automation state says of a piece of the UI.</summary>
public static class UiState
{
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

    /// <summary>Drawn: switched on and not faded out.</summary>
    public static bool Visible(SceneObject obj) => obj.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(obj) > 0.01f;
}
