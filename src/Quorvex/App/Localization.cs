using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Resources;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.App;

/// <summary>
/// The localisation lookup of terms: the chosen language's table (Locale/xx.json; the system
/// language unless the player picked one), with English behind it. A term missing from both reads
/// as absent, so callers fall back to their own text. Texts that must follow a change of language
/// while they are on screen are bound with <see cref="Bind"/>, or watch <see cref="Version"/>.
/// </summary>
public static class Localization
{
    /// <summary>The choice that follows the system's language.</summary>
    public const string SystemChoice = "system";

    private static Dictionary<string, string> _table = [];
    private static Dictionary<string, string> _english = [];
    private static ResourceStore? _loadedFrom;
    private static string _language = "en";
    private static string _choice = SystemChoice;

    public static string Language => _language;

    /// <summary>What the player chose: <see cref="SystemChoice"/> or a two-letter code.</summary>
    public static string Choice => _choice;

    /// <summary>Counts the loads of tables: a text that remembers the version it was written in
    /// knows it must be written again when this differs.</summary>
    public static int Version { get; private set; }

    /// <summary>Loads the tables for a language (two-letter code); unknown languages use English.</summary>
    public static void Load(ResourceStore resources, string language)
    {
        _english = ReadTable(resources, "en");
        _language = ResourceStore.IsPlainName(language, out _) && language != "en" && resources.Exists("Locale/" + language, ".json") ? language : "en";
        _table = _language == "en" ? _english : ReadTable(resources, _language);
        _loadedFrom = resources;
        Version++;
    }

    /// <summary>Switches to the player's choice (<see cref="SystemChoice"/> or a code) and loads its
    /// tables from the running game's resources; bound texts follow in their next frame.</summary>
    public static void Use(string choice)
    {
        _choice = string.IsNullOrEmpty(choice) ? SystemChoice : choice;
        var context = EngineContext.Current;
        if (context != null)
        {
            Load(context.Resources, Resolve(_choice, context.App.SystemLanguage));
        }
        else
        {
            _loadedFrom = null;
            Version++;
        }
    }

    /// <summary>Back to the system's language, loaded afresh at the next lookup (tests).</summary>
    internal static void ResetForTests()
    {
        _choice = SystemChoice;
        _loadedFrom = null;
    }

    /// <summary>The language a choice stands for.</summary>
    public static string Resolve(string choice, string systemLanguage) => choice == SystemChoice ? systemLanguage : choice;

    /// <summary>Writes the translation of <paramref name="term"/> into <paramref name="text"/> now
    /// and again whenever the language changes.</summary>
    public static Text Bind(Text text, string term, string fallback) => Bind(text, () => Get(term, fallback));

    /// <summary>A kit button's label in the current language, its icon re-centred with it on every change.</summary>
    public static Button BindLabel(Button button, string term, string fallback)
    {
        if (UiKit.LabelOf(button) is { } text)
        {
            Bind(text, () =>
            {
                string value = Get(term, fallback);
                UiKit.SetLabel(button, value);
                return value;
            });
        }

        return button;
    }

    /// <summary>Writes what <paramref name="source"/> gives into <paramref name="text"/> now and
    /// again whenever the language changes (a text made of several terms or of a format).</summary>
    public static Text Bind(Text text, Func<string> source)
    {
        var bound = text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        bound.Target = text;
        bound.Source = source;
        bound.Refresh();
        return text;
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
            HostLog.Current.Warn($"locale: term {term} \"{pattern}\" does not format; using the default");
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, fallback, args);
        }
    }

    private static void EnsureLoaded()
    {
        var resources = EngineContext.Current?.Resources;
        if (resources != null && resources != _loadedFrom)
        {
            Load(resources, Resolve(_choice, EngineContext.Current!.App.SystemLanguage));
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
