using Quorvex.Engine;

namespace Quorvex.Tests.Support;

/// <summary>Collects the lines of a log for the duration of a test and keeps them off standard
/// error: of the log given, or of a log of its own (<see cref="Source"/>) that the test hands to
/// its host and stores.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _stderr;
    private readonly Action<string> _sink;

    public LogCapture()
        : this(new Log())
    {
    }

    public LogCapture(Log source)
    {
        Source = source;
        _stderr = source.ToStandardError;
        source.ToStandardError = false;
        _sink = Lines.Add;
        source.AddSink(_sink);
    }

    /// <summary>The log whose lines are captured.</summary>
    public Log Source { get; }

    public List<string> Lines { get; } = [];

    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Source.RemoveSink(_sink);
        Source.ToStandardError = _stderr;
    }
}
