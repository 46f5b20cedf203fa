using Quorvex.Engine;
using Quorvex.Levels;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The window palette of each stage, made once from the stage catalogue's colours.</summary>
public sealed class StageSkins
{
    /// <summary>The skin index of the daily puzzle: a face of its own, after the stages'.</summary>
    public const int DailySkin = Puzzle.StageNumbers.Count;

    /// <summary>The daily puzzle's colours: a sunrise coral, unlike any stage's.</summary>
    public static readonly (string Skin, string SkinDark, string Accent) DailyColours = ("#FF8A65", "#C9543A", "#FFE082");

    private readonly Palette[] _palettes;

    private readonly Palette _daily;

    /// <summary>A colour that does not parse is reported to <paramref name="log"/>.</summary>
    public StageSkins(StageCatalog catalog, Log log)
    {
        _palettes = new Palette[catalog.Stages.Count];
        for (int i = 0; i < _palettes.Length; i++)
        {
            var s = catalog.Stages[i];
            _palettes[i] = Palette.FromSkin(Blank(s.Skin), Blank(s.SkinDark), Blank(s.Accent), log);
        }

        _daily = Palette.FromSkin(DailyColours.Skin, DailyColours.SkinDark, DailyColours.Accent, log);
    }

    /// <summary>Skins there are: every stage's, then the daily puzzle's.</summary>
    public int Count => Math.Max(_palettes.Length, DailySkin + 1);

    /// <summary>The stage's palette; the kit's own for a stage the catalogue does not name.</summary>
    public Palette Of(int stage) => stage == DailySkin ? _daily : stage >= 0 && stage < _palettes.Length ? _palettes[stage] : UiKit.Palette;

    private static string? Blank(string s) => s.Length == 0 ? null : s;
}
