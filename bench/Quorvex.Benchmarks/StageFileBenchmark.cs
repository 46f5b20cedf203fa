using BenchmarkDotNet.Attributes;
using Quorvex.Puzzle;

namespace Quorvex.Benchmarks;

/// <summary>Reading every packaged stage file, as the level store does at start-up (budget 30 ms).</summary>
[MemoryDiagnoser]
public class StageFileBenchmark
{
    private string[] _texts = [];

    [GlobalSetup]
    public void Setup() =>
        _texts = [.. Enumerable.Range(0, StageNumbers.Count).Select(i => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Stages", $"levels_{i}.xml")))];

    [Benchmark]
    public int ReadAllStages()
    {
        int levels = 0;
        for (int i = 0; i < _texts.Length; i++)
        {
            if (StageFile.TryRead(_texts[i], "levels_" + i, out var stage, out _))
            {
                levels += stage!.Levels.Count;
            }
        }

        return levels;
    }
}
