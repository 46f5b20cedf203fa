using System.Text;

namespace Quorvex.Puzzle;

/// <summary>
/// An outside value quoted in a message, as the engine log quotes it (Quorvex.Engine.Log.Quote,
/// which this library cannot reference): in single quotes, every control character (and the Unicode
/// line and paragraph separators) written as \n, \r, \t or \uXXXX, cut at a length with "…". The
/// texts of the map reader's errors go into the log and the editor's status line unchanged.
/// </summary>
internal static class Quoting
{
    public static string Quote(string? value, int max) => "'" + Escape(value ?? string.Empty, max) + "'";

    public static string Escape(string text, int max)
    {
        int i = 0;
        int limit = Math.Min(text.Length, max);
        while (i < limit && !NeedsEscape(text[i]))
        {
            i++;
        }

        if (i == text.Length)
        {
            return text;
        }

        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        sb.Append(text, 0, i);
        for (; i < limit; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }

            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        if (limit < text.Length)
        {
            sb.Append('…');
        }

        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
