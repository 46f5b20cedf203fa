using System.Text;

namespace Quorvex.Engine;

/// <summary>
/// A host's log: one line per message, to standard error and to the sinks attached to it (the
/// rolling log file, the on-screen debug text, tests capturing diagnostics). Each
/// <see cref="EngineContext"/> has its own.
/// </summary>
/// <remarks>
/// A message is always one line: control characters (line ends among them) are written as
/// escapes, so that text from outside input quoted in a message cannot start a line of its own
/// that looks like the game's. Values from outside input go through <see cref="Quote"/>, which
/// also cuts them short so that one bad value cannot fill the log.
/// </remarks>
public sealed class Log
{
    /// <summary>Longest outside value quoted in a message, in characters.</summary>
    public const int MaxQuoted = 160;

    private readonly Lock _gate = new();

    // Replaced whole on every change, so that a line written on another thread while a sink is
    // added or removed walks a list that stays as it was.
    private Sink[] _sinks = [];

    /// <summary>Whether lines also go to standard error; tests switch this off to keep output clean.</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>A line of the debug log: written as <see cref="Info"/> writes it, and also to the
    /// sinks that take <see cref="LogLevels.Debug"/> lines (the development build's on-screen text).</summary>
    public void Debug(string line) => Write(LogLevels.Debug, line ?? string.Empty);

    public void Info(string line) => Write(LogLevels.Info, line);

    public void Warn(string line) => Write(LogLevels.Warning, "warning: " + line);

    public void Error(string line) => Write(LogLevels.Error, "error: " + line);

    /// <summary>Attaches <paramref name="sink"/> for the lines of <paramref name="levels"/>.</summary>
    public void AddSink(Action<string> sink, LogLevels levels = LogLevels.All)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks, new Sink(sink, levels)];
        }
    }

    /// <summary>Detaches the sink added first as <paramref name="sink"/>.</summary>
    public void RemoveSink(Action<string> sink)
    {
        lock (_gate)
        {
            int i = Array.FindIndex(_sinks, s => s.Write == sink);
            if (i >= 0)
            {
                _sinks = [.. _sinks[..i], .. _sinks[(i + 1)..]];
            }
        }
    }

    private void Write(LogLevels level, string line)
    {
        line = Escape(line, int.MaxValue);
        if (ToStandardError)
        {
            Console.Error.WriteLine(line);
        }

        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            if ((sinks[i].Levels & level) != 0)
            {
                sinks[i].Write(line);
            }
        }
    }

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

    private readonly record struct Sink(Action<string> Write, LogLevels Levels);
}
