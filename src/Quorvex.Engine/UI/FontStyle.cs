namespace Quorvex.Engine.UI;

public enum FontStyle
{
    Regular,
    Bold,

    /// <summary>The icon font: glyphs in the private use area.</summary>
    Icons,
}
