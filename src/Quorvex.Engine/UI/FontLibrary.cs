namespace Quorvex.Engine.UI;

/// <summary>
/// Which packaged fonts the renderer uses for each style, and which icon glyphs a host's renderer
/// must carry (each <see cref="EngineContext"/> has its own list, <see cref="EngineContext.Fonts"/>).
/// </summary>
public sealed class FontLibrary
{
    public const string RegularFont = "Fonts/Quicksand-Medium";

    public const string BoldFont = "Fonts/Quicksand-Bold";

    public const string IconFont = "Fonts/FontAwesome";

    private readonly SortedSet<int> _icons = [];

    /// <summary>Icon codepoints registered so far; the renderer bakes only these into its atlases.</summary>
    public IReadOnlyCollection<int> IconCodepoints => _icons;

    /// <summary>Incremented when an icon is registered, so the renderer rebuilds its icon atlases.</summary>
    public int IconVersion { get; private set; }

    public static string FileFor(FontStyle style) => style switch
    {
        FontStyle.Bold => BoldFont,
        FontStyle.Icons => IconFont,
        _ => RegularFont,
    };

    public void RegisterIcon(int codepoint)
    {
        if (_icons.Add(codepoint))
        {
            IconVersion++;
        }
    }

    public void RegisterIcons(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            RegisterIcon(rune.Value);
        }
    }
}
