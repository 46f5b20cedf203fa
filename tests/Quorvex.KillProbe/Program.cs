using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Scenes;

namespace Quorvex.KillProbe;

/// <summary>
/// A child process for the durability tests: it writes through the game's real services, reports
/// each write on standard output once the call has returned, then waits to be killed.
/// Usage: Quorvex.KillProbe DATA_DIR COUNT
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int count))
        {
            Console.Error.WriteLine("usage: Quorvex.KillProbe DATA_DIR COUNT");
            return 2;
        }

        using var host = new GameHost(new EngineContext(log: new Log { ToStandardError = false }), new HeadlessBackend()) { FixedStep = true };
        var services = GameRoot.Open(host, new GameOptions { DataDir = args[0] }).Services;
        var stats = services.State;

        for (int i = 0; i < count; i++)
        {
            stats.SetParam("probe_" + i, i);
            stats.RewardsUnlockInc(0);
            stats.DailyFreeUse();
            services.Analytics.SendEvent("PROBE", "i", i, "stage", 1, "level", 2, "day", 3);
            services.TypedAnalytics.SendEvent("probe_typed", "i", i);
            Console.Out.WriteLine("wrote " + i);
            Console.Out.Flush();
        }

        Console.Out.WriteLine("done");
        Console.Out.Flush();

        // Wait to be killed; no shutdown code runs.
        while (Console.In.ReadLine() != null)
        {
        }

        return 0;
    }
}
