using System.Diagnostics;
using System.Text;

namespace Quorvex.Engine.Hosting;

/// <summary>
/// Where the start went, from entering the program to the first frame on screen: a few named
/// marks, written to the log as one line once the first frame is shown.
/// </summary>
public static class StartupTimeline
{
    private static readonly (string Name, long At)[] Marks = new (string, long)[16];
    private static int _count;
    private static bool _reported;

    /// <summary>Records that the step named <paramref name="name"/> ends now.</summary>
    public static void Mark(string name)
    {
        if (_count < Marks.Length && !_reported)
        {
            Marks[_count++] = (name, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>The steps so far with their durations, e.g. "window 180 ms, scene 21 ms (total 230 ms)".</summary>
    public static string Summary()
    {
        var sb = new StringBuilder("start-up: ");
        for (int i = 1; i < _count; i++)
        {
            sb.Append(i > 1 ? ", " : string.Empty).Append(Marks[i].Name).Append(' ')
                .Append(Stopwatch.GetElapsedTime(Marks[i - 1].At, Marks[i].At).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        }

        if (_count > 1)
        {
            sb.Append(" (total ").Append(Stopwatch.GetElapsedTime(Marks[0].At, Marks[_count - 1].At).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms)");
        }

        return sb.ToString();
    }

    /// <summary>Marks the first frame shown and logs the line, once per process.</summary>
    internal static void FirstFrameShown(Log log)
    {
        if (_reported || _count == 0)
        {
            return;
        }

        Mark("first frame");
        _reported = true;
        log.Info(Summary());
    }
}
