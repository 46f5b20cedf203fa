using System.Diagnostics;
using System.Text;

namespace Quorvex.Engine.Hosting;

/// <summary>
/// Where the start went, from entering the program to the first frame on screen: a few named
/// marks, written to the log as one line once the first frame of the host that carries it is
/// shown. The program makes one as it starts and hands it on.
/// </summary>
public sealed class StartupTimeline
{
    private readonly (string Name, long At)[] _marks = new (string, long)[16];
    private int _count;
    private bool _reported;

    /// <summary>Records that the step named <paramref name="name"/> ends now.</summary>
    public void Mark(string name)
    {
        if (_count < _marks.Length && !_reported)
        {
            _marks[_count++] = (name, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>The steps so far with their durations, e.g. "window 180 ms, scene 21 ms (total 230 ms)".</summary>
    public string Summary()
    {
        var sb = new StringBuilder("start-up: ");
        for (int i = 1; i < _count; i++)
        {
            sb.Append(i > 1 ? ", " : string.Empty).Append(_marks[i].Name).Append(' ')
                .Append(Stopwatch.GetElapsedTime(_marks[i - 1].At, _marks[i].At).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        }

        if (_count > 1)
        {
            sb.Append(" (total ").Append(Stopwatch.GetElapsedTime(_marks[0].At, _marks[_count - 1].At).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms)");
        }

        return sb.ToString();
    }

    /// <summary>Marks the first frame shown and logs the line, once.</summary>
    internal void FirstFrameShown(Log log)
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
