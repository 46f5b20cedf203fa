using Quorvex.Storage;

namespace Quorvex.Services;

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

        if (!EventStore.TryReadLast(path, last, out var events, out var problem))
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
