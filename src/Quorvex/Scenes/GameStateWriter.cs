using System.Text.Json;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Services;

namespace Quorvex.Scenes;

/// <summary>
/// The game scene's part of the automation "state": the level being played, the hint stock, the
/// open windows, then the board and the pieces.
/// </summary>
public sealed class GameStateWriter(UIProc ui, PuzzleStateWriter puzzle) : IAutomationStateProvider
{
    public void WriteState(Utf8JsonWriter json)
    {
        if (ui.IsDestroyed)
        {
            return;
        }

        var stats = Stats.Instance;
        var play = ui.m_field;
        json.WriteNumber("currentStage", stats.CurrentStage);
        json.WriteNumber("hints", stats.numHints);
        if (play != null)
        {
            json.WriteBoolean("solved", play.IsSolved);
            puzzle.Stage = play.m_currStage;
            puzzle.Level = play.m_currLevel;
        }

        json.WriteStartArray("windows");
        foreach (var name in ui.OpenWindowNames())
        {
            json.WriteStringValue(name);
        }

        json.WriteEndArray();
        puzzle.WriteState(json);
    }
}
