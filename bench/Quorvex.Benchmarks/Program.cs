namespace Quorvex.Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        // "figures": the start-up, frame, memory and idle table, side by side with the minimal program.
        if (args.Length > 0 && args[0] == "figures")
        {
            return Figures.FiguresRunner.Run(args);
        }

        // "soak" is a long run of the whole game, not a BenchmarkDotNet benchmark.
        if (args.Length > 0 && args[0] == "soak")
        {
            return Soak.Run(args[1..]);
        }

        // "locked-storage": the frame thread's storage calls while another program holds the database.
        if (args.Length > 0 && args[0] == "locked-storage")
        {
            return LockedStorage.Run(args[1..]);
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
