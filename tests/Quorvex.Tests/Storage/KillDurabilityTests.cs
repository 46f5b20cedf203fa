using System.Diagnostics;
using System.Text.Json;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

/// <summary>
/// A child process writes through the game's services and is killed (SIGKILL, no shutdown code)
/// while it is still writing: everything it reported as written must be in the database.
/// </summary>
public class KillDurabilityTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task WritesAndEventsReportedBeforeAKillAreStored()
    {
        using var child = StartProbe(_dir.Path, 400);
        var reported = new List<int>();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (reported.Count < 5)
        {
            string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
            Assert.NotNull(line);
            if (line.StartsWith("wrote ", StringComparison.Ordinal))
            {
                reported.Add(int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        child.Kill();
        await child.WaitForExitAsync(timeout.Token);
        Assert.NotEqual(0, child.ExitCode);

        using var store = PreferenceStore.Open(_dir.Path);
        Assert.Null(store.MovedAsideTo);
        foreach (int i in reported)
        {
            Assert.Equal(i, store.GetInt("probe_" + i, -1));
        }

        // The counters move once per round: every reported round is in them, and no round twice.
        int rounds = Enumerable.Range(0, 400).Count(i => store.HasKey("probe_" + i));
        int unlockSteps = 5 - store.GetInt("stage_unlock_rewards_0", 5);
        int dailyUses = store.GetInt("daily_free_use0", 0);
        Assert.InRange(unlockSteps, reported.Count, rounds);
        Assert.InRange(dailyUses, reported.Count, rounds);

        Assert.True(EventStore.TryReadLast(Path.Combine(_dir.Path, DatabaseFile.FileName), null, out var events, out var error), error);
        var probeIndices = events.Where(e => e.Name == "PROBE")
            .Select(e => JsonDocument.Parse(e.ParamsJson!).RootElement.GetProperty("i").GetString())
            .ToHashSet();
        foreach (int i in reported)
        {
            Assert.Contains(i.ToString(System.Globalization.CultureInfo.InvariantCulture), probeIndices);
        }

        Assert.True(events.Count(e => e.Name == "probe_typed") >= reported.Count);
    }

    private static Process StartProbe(string dataDir, int count)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Quorvex.KillProbe.dll");
        Assert.True(File.Exists(probe), probe + " was not built beside the tests");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
