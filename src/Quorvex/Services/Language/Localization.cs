using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Resources;

namespace Quorvex.Services.Language;

/// <summary>
/// The localisation lookup of terms: the chosen language's table (Locale/xx.json; the system
/// language unless the player picked one), with English behind it. A term missing from both reads
/// as absent, so callers fall back to their own text. Texts that must follow a change of language
/// while they are on screen are bound with <c>Bind</c> (Widgets), or watch <see cref="Version"/>.
/// </summary>
public sealed class Localization
{
    /// <summary>The choice that follows the system's language.</summary>
    public const string SystemChoice = "system";

    private readonly Log _log;
    private readonly ResourceStore _resources;
    private readonly IReadOnlyList<string> _systemLanguages;
    private Dictionary<string, string> _table = [];
    private Dictionary<string, string> _english = [];
    private bool _loaded;
    private string _language = "en";
    private string _choice = SystemChoice;

    /// <summary>The tables of <paramref name="resources"/>, in the system's language until the
    /// player chooses another; read at the first lookup.</summary>
    public Localization(ResourceStore resources, string systemLanguage, Log log)
        : this(resources, [systemLanguage], log)
    {
    }

    /// <summary>The tables of <paramref name="resources"/>, in the first of the system's languages
    /// (most wanted first) that has a table, until the player chooses another.</summary>
    public Localization(ResourceStore resources, IReadOnlyList<string> systemLanguages, Log log)
    {
        _log = log;
        _resources = resources;
        _systemLanguages = systemLanguages;
    }

    public string Language => _language;

    /// <summary>What the player chose: <see cref="SystemChoice"/> or a two-letter code.</summary>
    public string Choice => _choice;

    /// <summary>Counts the loads of tables: a text that remembers the version it was written in
    /// knows it must be written again when this differs.</summary>
    public int Version { get; private set; }

    /// <summary>Loads the tables for a language (two-letter code); unknown languages use English.</summary>
    public void Load(string language)
    {
        var resources = _resources;
        _english = ReadTable(resources, "en");
        _language = ResourceStore.IsPlainName(language, out _) && language != "en" && resources.Exists("Locale/" + language, ".json") ? language : "en";
        _table = _language == "en" ? _english : ReadTable(resources, _language);
        _loaded = true;
        Version++;
    }

    /// <summary>Switches to the player's choice (<see cref="SystemChoice"/> or a code) and loads its
    /// tables; bound texts follow in their next frame.</summary>
    public void Use(string choice)
    {
        _choice = string.IsNullOrEmpty(choice) ? SystemChoice : choice;
        Load(Resolve(_choice));
    }

    /// <summary>The language a choice stands for: the system's is the first of its languages
    /// that the game has texts in.</summary>
    public string Resolve(string choice)
    {
        if (choice != SystemChoice)
        {
            return choice;
        }

        foreach (var language in _systemLanguages)
        {
            if (language == "en" || (ResourceStore.IsPlainName(language, out _) && _resources.Exists("Locale/" + language, ".json")))
            {
                return language;
            }
        }

        return "en";
    }

    /// <summary>The translation of a term, or null when no table has it (or it is empty).</summary>
    public string? Translate(string? term)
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
    public string Get(string term, string fallback) => Translate(term) ?? fallback;

    /// <summary>A translated format (its "{0}" filled); a table text that does not format falls back to the English default.</summary>
    public string Format(string term, string fallback, params object[] args)
    {
        string pattern = Get(term, fallback);
        try
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, pattern, args);
        }
        catch (FormatException)
        {
            _log.Warn($"locale: term {term} \"{pattern}\" does not format; using the default");
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, fallback, args);
        }
    }

    private void EnsureLoaded()
    {
        if (!_loaded)
        {
            Load(Resolve(_choice));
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
                resources.Log.Warn($"locale {language}.json is not an object of terms");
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
            resources.Log.Warn($"locale {language}.json is damaged: {e.Message}");
        }

        return table;
    }
}
