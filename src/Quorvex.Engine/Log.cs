using System.Text;

namespace Quorvex.Engine;

/// <summary>
/// The engine log: one line per message, to standard error and to any attached sinks (the rolling
/// log file, tests capturing diagnostics).
/// </summary>
/// <remarks>
/// A message is always one line: control characters (line ends among them) are written as
/// escapes, so that text from outside input quoted in a message cannot start a line of its own
/// that looks like the game's. Values from outside input go through <see cref="Quote"/>, which
/// also cuts them short so that one bad value cannot fill the log.
/// </remarks>
public static class Log
{
    /// <summary>Longest outside value quoted in a message, in characters.</summary>
    public const int MaxQuoted = 160;

    private static readonly List<Action<string>> Sinks = [];

    /// <summary>Whether lines also go to standard error; tests switch this off to keep output clean.</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Info(string line) => Write(line);

    public static void Warn(string line) => Write("warning: " + line);

    public static void Error(string line) => Write("error: " + line);

    public static void Write(string line)
    {
        line = Escape(line, int.MaxValue);
        if (ToStandardError)
        {
            Console.Error.WriteLine(line);
        }

        for (int i = 0; i < Sinks.Count; i++)
        {
            Sinks[i](line);
        }
    }

    public static void AddSink(Action<string> sink) => Sinks.Add(sink);

    public static void RemoveSink(Action<string> sink) => Sinks.Remove(sink);

    /// <summary>An outside value for a message: in single quotes, control characters escaped, at
    /// most <paramref name="max"/> characters of it (then "…").</summary>
    public static string Quote(string? value, int max = MaxQuoted) => "'" + Escape(value ?? string.Empty, max) + "'";

    /// <summary>The text with every control character (and the Unicode line and paragraph
    /// separators) written as \n, \r, \t or \uXXXX; longer than <paramref name="max"/> characters,
    /// cut there with "…".</summary>
    public static string Escape(string text, int max = MaxQuoted)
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
