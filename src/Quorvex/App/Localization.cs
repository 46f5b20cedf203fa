using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Resources;

namespace Quorvex.App;

/// <summary>
/// The localisation lookup of terms: the system language's table (Locale/xx.json), with English
/// behind it. A term missing from both reads as absent, so callers fall back to their own text.
/// </summary>
public static class Localization
{
    private static Dictionary<string, string> _table = [];
    private static Dictionary<string, string> _english = [];
    private static ResourceStore? _loadedFrom;
    private static string _language = "en";

    public static string Language => _language;

    /// <summary>Loads the tables for a language (two-letter code); unknown languages use English.</summary>
    public static void Load(ResourceStore resources, string language)
    {
        _english = ReadTable(resources, "en");
        _language = ResourceStore.IsPlainName(language, out _) && language != "en" && resources.Exists("Locale/" + language, ".json") ? language : "en";
        _table = _language == "en" ? _english : ReadTable(resources, _language);
        _loadedFrom = resources;
    }

    /// <summary>The translation of a term, or null when no table has it (or it is empty).</summary>
    public static string? Translate(string? term)
    {
        if (string.IsNullOrEmpty(term))
        {
            return null;
        }

        EnsureLoaded();
        if (_table.TryGetValue(term, out var t) && t.Length > 0)
        {
            return t;
        }

        return _english.TryGetValue(term, out var e) && e.Length > 0 ? e : null;
    }

    /// <summary>The translation, or <paramref name="fallback"/> when there is none.</summary>
    public static string Get(string term, string fallback) => Translate(term) ?? fallback;

    /// <summary>A translated format (its "{0}" filled); a table text that does not format falls back to the English default.</summary>
    public static string Format(string term, string fallback, params object[] args)
    {
        string pattern = Get(term, fallback);
        try
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, pattern, args);
        }
        catch (FormatException)
        {
            Log.Warn($"locale: term {term} \"{pattern}\" does not format; using the default");
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, fallback, args);
        }
    }

    private static void EnsureLoaded()
    {
        var resources = EngineContext.Current?.Resources;
        if (resources != null && resources != _loadedFrom)
        {
            Load(resources, EngineContext.Current!.App.SystemLanguage);
        }
    }

    private static Dictionary<string, string> ReadTable(ResourceStore resources, string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!resources.TryReadText("Locale/" + language, ".json", out var text))
        {
            return table;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"locale {language}.json is not an object of terms");
                return table;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    table[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warn($"locale {language}.json is damaged: {e.Message}");
        }

        return table;
    }
}
