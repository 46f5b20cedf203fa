using System.Text.Json;

namespace Quorvex.Engine.Hosting;

/// <summary>Adds the game's part to the automation interface's "state" answer.</summary>
public interface IAutomationStateProvider
{
    void WriteState(Utf8JsonWriter json);
}
