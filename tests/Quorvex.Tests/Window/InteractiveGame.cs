using System.Diagnostics;
using System.Text.Json;

namespace Quorvex.Tests.Window;

/// <summary>The game as a child process driven command by command through its automation input.</summary>
public sealed class InteractiveGame : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _stderr = new();

    /// <param name="environment">Variables set for the game beside the display (a pictures folder, say).</param>
    /// <param name="wrap">Changes how the game is started (in a mount namespace of its own, say).</param>
    public InteractiveGame(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null, Action<ProcessStartInfo>? wrap = null)
    {
        var psi = GameProcess.StartInfo(args, display);
        wrap?.Invoke(psi);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }

        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_stderr)
            {
                _stderr.AppendLine(e.Data);
            }
        };
        _process.BeginErrorReadLine();
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>Sends one command and returns its answer (lines that are not answers, such as event logs, are skipped).</summary>
    public JsonElement Send(string command, int timeoutSeconds = 60)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        var read = Task.Run(() =>
        {
            while (true)
            {
                string? line = _process.StandardOutput.ReadLine();
                if (line == null)
                {
                    return (JsonElement?)null;
                }

                if (line.StartsWith("{\"ok\"", StringComparison.Ordinal))
                {
                    return JsonDocument.Parse(line).RootElement.Clone();
                }
            }
        });
        if (!read.Wait(TimeSpan.FromSeconds(timeoutSeconds)) || read.GetAwaiter().GetResult() is not { } answer)
        {
            // An output that closed means the game is ending: give it a moment to be reaped, so that
            // the failure names its exit code (139 is a crash, 3 another game on the folder).
            bool closed = read.IsCompleted;
            string ended = (closed ? _process.WaitForExit(5000) : _process.HasExited) ? $" (the game ended with {_process.ExitCode})" : string.Empty;
            throw new InvalidOperationException($"no answer to '{command}'{ended}; stderr: {Stderr}");
        }

        return answer;
    }

    /// <summary>The game's process id (the namespace wrapper's, which becomes the game by exec).</summary>
    public int Pid => _process.Id;

    /// <summary>Closes the automation input and waits for the game to end; its exit code.</summary>
    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s; stderr: {Stderr}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the game at once, as a crash or a killed process would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10000);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.StandardInput.Close();
            }
            catch (IOException)
            {
            }

            if (!_process.WaitForExit(10000))
            {
                _process.Kill(entireProcessTree: true);
            }
        }

        _process.Dispose();
    }
}
