namespace Quorvex.Engine;

/// <summary>
/// The user's languages as the environment gives them, read the way gettext reads them: the
/// LANGUAGE list first (unless the locale is the plain C locale, which switches translation off),
/// then the locale of LC_ALL, LC_MESSAGES or LANG, whichever is set first.
/// </summary>
public static class SystemLocale
{
    /// <summary>Two- or three-letter language codes in order of preference, without repeats; empty
    /// when the environment names none.</summary>
    public static IReadOnlyList<string> Languages(Func<string, string?> environment)
    {
        string locale = First(environment, "LC_ALL", "LC_MESSAGES", "LANG") ?? "C";
        var codes = new List<string>();
        if (!IsPlainC(locale) && environment("LANGUAGE") is { Length: > 0 } list)
        {
            foreach (var entry in list.Split(':'))
            {
                Add(codes, entry);
            }
        }

        Add(codes, locale);
        return codes;
    }

    /// <summary>The language code of a locale name such as "de_AT.UTF-8@euro", or null.</summary>
    public static string? LanguageOf(string locale)
    {
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        string code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return code.Length is 2 or 3 && code.All(c => c is >= 'a' and <= 'z') ? code : null;
    }

    private static void Add(List<string> codes, string entry)
    {
        if (!IsPlainC(entry) && LanguageOf(entry) is { } code && !codes.Contains(code))
        {
            codes.Add(code);
        }
    }

    private static bool IsPlainC(string locale) => locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);

    private static string? First(Func<string, string?> environment, params string[] names)
    {
        foreach (var name in names)
        {
            if (environment(name) is { Length: > 0 } value)
            {
                return value;
            }
        }

        return null;
    }
}
