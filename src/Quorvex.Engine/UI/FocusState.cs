using System.Text.Json;
using Quorvex.Engine.Hosting;

namespace Quorvex.Engine.UI;

/// <summary>Adds the keyboard focus to the automation state: the focused button and whether its ring shows.</summary>
public sealed class FocusState(EngineContext context) : IAutomationStateProvider
{
    public void WriteState(Utf8JsonWriter json)
    {
        var focus = context.Scenes.Active.Focus;
        json.WriteStartObject("focus");
        if (focus?.Focused is { } b)
        {
            json.WriteString("button", b.Name);
        }
        else
        {
            json.WriteNull("button");
        }

        json.WriteBoolean("ring", focus is { RingVisible: true, Focused: not null });
        json.WriteEndObject();
    }
}
