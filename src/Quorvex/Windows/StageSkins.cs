using Quorvex.Engine;
using Quorvex.Levels;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The window palette of each stage, made once from the stage catalogue's colours.</summary>
public sealed class StageSkins
{
    private readonly Palette[] _palettes;

    /// <summary>A colour that does not parse is reported to <paramref name="log"/>.</summary>
    public StageSkins(StageCatalog catalog, Log log)
    {
        _palettes = new Palette[catalog.Stages.Count];
        for (int i = 0; i < _palettes.Length; i++)
        {
            var s = catalog.Stages[i];
            _palettes[i] = Palette.FromSkin(Blank(s.Skin), Blank(s.SkinDark), Blank(s.Accent), log);
        }
    }

    /// <summary>The stage's palette; the kit's own for a stage the catalogue does not name.</summary>
    public Palette Of(int stage) => stage >= 0 && stage < _palettes.Length ? _palettes[stage] : UiKit.Palette;

    private static string? Blank(string s) => s.Length == 0 ? null : s;
}
