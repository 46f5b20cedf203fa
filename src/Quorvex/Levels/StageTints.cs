using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Levels;

/// <summary>
/// The board's background tint of each stage, from the packaged stage catalogue
/// ("Data/stages.json": <c>{"stages":[{"index":0,"boardTint":"#RRGGBB",…}]}</c>), or a built-in
/// list when the catalogue is missing or unusable.
/// </summary>
public static class StageTints
{
    public const string ResourceName = "Data/stages";

    /// <summary>Soft tints that leave every piece colour readable on top of them.</summary>
    public static IReadOnlyList<Color> Defaults { get; } =
    [
        Color.Hex("#C8D2E8"), Color.Hex("#CFE3D0"), Color.Hex("#EAD8C6"), Color.Hex("#DCCFE8"),
        Color.Hex("#C9E2E6"), Color.Hex("#E8D0D6"), Color.Hex("#E4E2C4"), Color.Hex("#D2D6DC"),
    ];

    /// <summary>The tints in stage order; the defaults, with one diagnostic line, when the catalogue cannot be used.</summary>
    public static List<Color> Load(ResourceStore resources)
    {
        if (!resources.Exists(ResourceName, ".json"))
        {
            return [.. Defaults];
        }

        string? error = "could not be read";
        if (resources.TryReadText(ResourceName, ".json", out var text) && TryParse(text, out var tints, out error))
        {
            return tints;
        }

        resources.Log.Warn($"stage catalogue {ResourceName}.json: {error}; using the built-in board tints");
        return [.. Defaults];
    }

    /// <summary>Reads the tints by stage index; stages without a usable tint get the default of their index.</summary>
    public static bool TryParse(string json, out List<Color> tints, out string? error)
    {
        tints = [];
        var byIndex = new SortedDictionary<int, Color>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("stages", out var stages) || stages.ValueKind != JsonValueKind.Array)
            {
                error = "no \"stages\" list";
                return false;
            }

            int position = 0;
            foreach (var stage in stages.EnumerateArray())
            {
                int index = position++;
                if (stage.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                if (stage.TryGetProperty("index", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n) && n is >= 0 and < 1000)
                {
                    index = n;
                }

                if (stage.TryGetProperty("boardTint", out var t) && t.ValueKind == JsonValueKind.String && Color.TryParseHex(t.GetString(), out var c))
                {
                    byIndex[index] = c;
                }
            }
        }
        catch (JsonException e)
        {
            error = $"line {e.LineNumber + 1}: {e.Message}";
            return false;
        }

        if (byIndex.Count == 0)
        {
            error = "no stage has a board tint";
            return false;
        }

        int count = byIndex.Keys.Max() + 1;
        for (int s = 0; s < count; s++)
        {
            tints.Add(byIndex.TryGetValue(s, out var c) ? c : Defaults[s % Defaults.Count]);
        }

        error = null;
        return true;
    }
}
