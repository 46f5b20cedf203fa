using Quorvex.Engine;
using Quorvex.Storage;

namespace Quorvex.Services.Telemetry;

/// <summary>The "events" command: prints the stored analytics events as JSON lines, oldest first.</summary>
public static class EventsCommand
{
    public static int Run(string? dataDir, int? last, TextWriter output, TextWriter error)
    {
        if (last is < 0)
        {
            error.WriteLine("quorvex events: --last must be 0 or more");
            return 2;
        }

        string folder = Path.GetFullPath(dataDir ?? Storage.DataFolder.Default());
        string path = Path.Combine(folder, DatabaseFile.FileName);
        if (!File.Exists(path))
        {
            error.WriteLine($"quorvex events: no events stored yet ({path} does not exist)");
            return 0;
        }

        // No host runs for this command: what the journal's reading reports goes to standard error.
        if (!EventStore.TryReadLast(path, last, new Log(), out var events, out var problem))
        {
            error.WriteLine("quorvex events: " + problem);
            return 1;
        }

        foreach (var e in events)
        {
            output.WriteLine(EventLog.FormatLine(e));
        }

        output.Flush();
        return 0;
    }
}
