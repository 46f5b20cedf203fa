namespace Quorvex.Engine.UI;

/// <summary>
/// Advances of the bundled rounded font, from a small table of character classes: close enough for
/// the headless host, where nothing is drawn but layout still has to be sensible and repeatable.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float Advance(FontStyle font, float pixelSize, char c)
    {
        float share = c switch
        {
            ' ' => 0.25f,
            'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or '\'' or ':' or ';' or '|' => 0.25f,
            'f' or 't' or 'r' or '1' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.82f,
            >= 'A' and <= 'Z' => 0.64f,
            >= '0' and <= '9' => 0.56f,
            _ => 0.53f,
        };
        return share * pixelSize * (font == FontStyle.Bold ? 1.04f : 1f);
    }
}
