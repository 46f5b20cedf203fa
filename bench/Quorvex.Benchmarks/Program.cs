namespace Quorvex.Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        // "soak" is a long run of the whole game, not a BenchmarkDotNet benchmark.
        if (args.Length > 0 && args[0] == "soak")
        {
            return Soak.Run(args[1..]);
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
