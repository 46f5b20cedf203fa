using Quorvex.Engine;

namespace Quorvex.Tests.Support;

/// <summary>Collects the engine log's lines for the duration of a test and keeps them off standard error.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _stderr;
    private readonly Action<string> _sink;

    public LogCapture()
    {
        _stderr = Log.ToStandardError;
        Log.ToStandardError = false;
        _sink = Lines.Add;
        Log.AddSink(_sink);
    }

    public List<string> Lines { get; } = [];

    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.ToStandardError = _stderr;
    }
}
