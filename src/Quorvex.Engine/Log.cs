namespace Quorvex.Engine;

/// <summary>
/// The engine log: one line per message, to standard error and to any attached sinks (the rolling
/// log file, tests capturing diagnostics).
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = [];

    /// <summary>Whether lines also go to standard error; tests switch this off to keep output clean.</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Info(string line) => Write(line);

    public static void Warn(string line) => Write("warning: " + line);

    public static void Error(string line) => Write("error: " + line);

    public static void Write(string line)
    {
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
}
