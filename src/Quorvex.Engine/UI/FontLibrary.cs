namespace Quorvex.Engine.UI;

/// <summary>Which packaged fonts the renderer uses for each style, and which icon glyphs it must carry.</summary>
public static class FontLibrary
{
    private static readonly SortedSet<int> Icons = [];

    public static string RegularFont { get; set; } = "Fonts/Quicksand-Medium";

    public static string BoldFont { get; set; } = "Fonts/Quicksand-Bold";

    public static string IconFont { get; set; } = "Fonts/FontAwesome";

    /// <summary>Icon codepoints registered so far; the renderer bakes only these into its atlases.</summary>
    public static IReadOnlyCollection<int> IconCodepoints => Icons;

    /// <summary>Incremented when an icon is registered, so the renderer rebuilds its icon atlases.</summary>
    public static int IconVersion { get; private set; }

    public static void RegisterIcon(int codepoint)
    {
        if (Icons.Add(codepoint))
        {
            IconVersion++;
        }
    }

    public static void RegisterIcons(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            RegisterIcon(rune.Value);
        }
    }

    public static string FileFor(FontStyle style) => style switch
    {
        FontStyle.Bold => BoldFont,
        FontStyle.Icons => IconFont,
        _ => RegularFont,
    };
}
