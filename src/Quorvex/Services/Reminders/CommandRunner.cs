using System.ComponentModel;
using System.Diagnostics;

namespace Quorvex.Services.Reminders;

/// <summary>What a program run came to: its exit code (-1 when it did not start or was stopped)
/// and the first line it wrote to standard error, or why it did not run.</summary>
public readonly record struct CommandResult(int ExitCode, string Error)
{
    public bool Ok => ExitCode == 0;
}

/// <summary>Runs a program with a list of arguments: never a shell, never a command string.</summary>
public interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>The real runner: standard input closed, the output read and dropped, standard error
/// kept for the reason of a failure, and a run that hangs stopped after <see cref="Timeout"/>.</summary>
public sealed class ProcessRunner : ICommandRunner
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Variables set for the program on top of this process's environment (tests).</summary>
    public Dictionary<string, string> Environment { get; } = [];

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return new CommandResult(-1, program + " did not start");
            }

            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return new CommandResult(-1, $"{program} did not finish within {Timeout.TotalSeconds} s");
            }

            process.WaitForExit();
            _ = output.GetAwaiter().GetResult();
            string first = error.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? string.Empty;
            return new CommandResult(process.ExitCode, first.Length <= 200 ? first : first[..200]);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return new CommandResult(-1, $"{program} could not be started: {e.Message}");
        }
    }
}
