namespace Quorvex.Engine.UI;

/// <summary>
/// Glyph advances of the fonts the renderer draws with, so that widgets which place things between
/// characters (a text field's caret, its selection) line up with the drawn text.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="c"/> drawn at <paramref name="pixelSize"/>, in window pixels.</summary>
    float Advance(FontStyle font, float pixelSize, char c);
}
