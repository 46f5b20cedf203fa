using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Levels;

/// <summary>
/// Names and skin colours of the stages from the packaged catalogue (Data/stages.json). The name
/// is shown in the menu and the caption and is also the localisation term of the stage.
/// </summary>
public sealed class StageCatalog
{
    private StageCatalog(List<StageInfo> stages, List<Color> tints)
    {
        Stages = stages;
        Tints = tints;
    }

    public IReadOnlyList<StageInfo> Stages { get; }

    /// <summary>The board's tint per stage, read from the same file (the built-in tints when it has none).</summary>
    public List<Color> Tints { get; }

    public static StageCatalog Load(ResourceStore resources)
    {
        var list = new List<StageInfo>();
        List<Color> tints = [.. StageTints.Defaults];
        if (resources.TryReadText(StageTints.ResourceName, ".json", out var text))
        {
            if (StageTints.TryParse(text, out var parsed, out var tintError))
            {
                tints = parsed;
            }
            else
            {
                resources.Log.Warn($"stage catalogue {StageTints.ResourceName}.json: {tintError}; using the built-in board tints");
            }

            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.TryGetProperty("stages", out var stages) && stages.ValueKind == JsonValueKind.Array)
                {
                    foreach (var s in stages.EnumerateArray())
                    {
                        if (s.ValueKind == JsonValueKind.Object)
                        {
                            list.Add(new StageInfo(Str(s, "name"), Str(s, "skin"), Str(s, "skinDark"), Str(s, "accent")));
                        }
                    }
                }
            }
            catch (JsonException e)
            {
                resources.Log.Warn($"stage catalogue is damaged: {e.Message}");
            }
        }

        return new StageCatalog(list, tints);
    }

    /// <summary>Stage names by index, for the controller's list of stage names.</summary>
    public List<string> Names() => [.. Stages.Select(s => s.Name)];

    public StageInfo? Get(int stage) => stage >= 0 && stage < Stages.Count ? Stages[stage] : null;

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
}
