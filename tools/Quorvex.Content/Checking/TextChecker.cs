using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvex.Puzzle;

namespace Quorvex.Content.Checking;

/// <summary>
/// Checks the stage names and the locale tables together: every stage has a name and colours,
/// every table holds every stage name (names double as localisation terms) and the same terms as
/// English, and a translation keeps the placeholders of the English text.
/// </summary>
internal static partial class TextChecker
{
    private static readonly string[] ColourFields = ["boardTint", "skin", "skinDark", "accent"];

    public static void Check(ContentPaths paths, CheckReport report)
    {
        var names = CheckStages(paths, report);
        string folder = Path.Combine(paths.AssetsRoot, "Locale");
        var english = ReadTable(Path.Combine(folder, "en.json"), report);
        if (english == null)
        {
            return;
        }

        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string where = "Locale/" + Path.GetFileName(file);
            var table = ReadTable(file, report);
            if (table == null)
            {
                continue;
            }

            foreach (string name in names.Where(n => !table.ContainsKey(n)))
            {
                report.Fault(where, "stage name", $"no text for the stage name \"{name}\"");
            }

            foreach (var (key, text) in english)
            {
                if (!table.TryGetValue(key, out string? translated))
                {
                    report.Fault(where, "terms", $"\"{key}\" is missing");
                }
                else if (!Placeholders(text).SetEquals(Placeholders(translated)))
                {
                    report.Fault(where, "placeholders", $"\"{key}\" does not keep the placeholders of the English text");
                }
            }

            foreach (string key in table.Keys.Where(k => !english.ContainsKey(k)))
            {
                report.Fault(where, "terms", $"\"{key}\" is not an English term");
            }
        }
    }

    private static List<string> CheckStages(ContentPaths paths, CheckReport report)
    {
        const string Where = "Data/stages.json";
        var names = new List<string>();
        string file = Path.Combine(paths.AssetsRoot, "Data", "stages.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var seen = new HashSet<int>();
            foreach (var s in doc.RootElement.GetProperty("stages").EnumerateArray())
            {
                int index = s.GetProperty("index").GetInt32();
                seen.Add(index);
                names.Add(s.GetProperty("name").GetString() ?? "");
                foreach (string field in ColourFields)
                {
                    if (!s.TryGetProperty(field, out var v) || !ColourPattern().IsMatch(v.GetString() ?? ""))
                    {
                        report.Fault(Where, "colours", $"stage {index}: \"{field}\" is not a #RRGGBB colour");
                    }
                }
            }

            for (int i = 0; i < StageNumbers.Count; i++)
            {
                if (!seen.Contains(i))
                {
                    report.Fault(Where, "stages", $"stage {i} has no entry");
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            report.Fault(Where, "stages", e.Message);
        }

        return names;
    }

    private static Dictionary<string, string>? ReadTable(string file, CheckReport report)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            report.Fault("Locale/" + Path.GetFileName(file), "table", e.Message);
            return null;
        }
    }

    private static HashSet<string> Placeholders(string text) =>
        [.. PlaceholderPattern().Matches(text).Select(m => m.Value)];

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex ColourPattern();
}
