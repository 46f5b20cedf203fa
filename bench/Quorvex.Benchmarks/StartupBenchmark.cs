using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quorvex.Benchmarks;

/// <summary>
/// From launching the game, windowed, to the first frame of the level on screen: the process is
/// started under automation and the time runs until its answer to the first frame, which the
/// window presents before answering. A first start (empty data folder) and a returning player's.
/// Needs an X display (run under xvfb-run). Goal: under 1 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBenchmark
{
    private string _data = string.Empty;
    private string _game = string.Empty;
    private Process? _running;

    [Params(true, false)]
    public bool FirstStart { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("the start-up benchmark opens a window: run it under xvfb-run");
        }

        _game = FindGame();
        _data = Path.Combine(Path.GetTempPath(), "quorvex-startup-" + Guid.NewGuid().ToString("N"));
        if (!FirstStart)
        {
            StartToFirstFrame();
            Quit();
        }
    }

    [IterationSetup]
    public void FreshFolder()
    {
        if (FirstStart && Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>Quitting is not part of the start: the process is closed after the measurement.</summary>
    [IterationCleanup]
    public void Quit()
    {
        if (_running == null)
        {
            return;
        }

        _running.StandardInput.WriteLine("quit");
        _running.StandardInput.Close();
        _running.WaitForExit(30_000);
        _running.Dispose();
        _running = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Benchmark]
    public void StartToFirstFrame()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[_game, "--automation", "--data-dir", _data])
        {
            psi.ArgumentList.Add(a);
        }

        var p = Process.Start(psi)!;
        _running = p;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardInput.WriteLine("frames 1");
        p.StandardInput.Flush();
        string? line = p.StandardOutput.ReadLine();
        if (line == null || !line.Contains("\"frame\":1", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("the game did not answer the first frame: " + line);
        }
    }

    /// <summary>The game built beside this repository's sources (Release first).</summary>
    private static string FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvex.slnx")))
            {
                foreach (var config in (string[])["Release", "Debug"])
                {
                    string dll = Path.Combine(dir.FullName, "src", "Quorvex", "bin", config, "net10.0", "quorvex.dll");
                    if (File.Exists(dll))
                    {
                        return dll;
                    }
                }
            }
        }

        throw new InvalidOperationException("build the game first: src/Quorvex/bin/Release/net10.0/quorvex.dll not found");
    }
}
