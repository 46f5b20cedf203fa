using System.Text.Json;

namespace Quorvex.Tests.Window;

/// <summary>The game as a command-line program: headless automation and its failure modes.</summary>
public class CommandLineTests
{
    [Fact]
    public void Headless_automation_answers_every_command_with_one_json_line()
    {
        string dir = Directory.CreateTempSubdirectory("quorvex-cli").FullName;
        var result = GameProcess.Run(["--headless", "--automation", "--data-dir", dir], display: null, stdin: "frames 10\nstate\nbogus\nquit\n");
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Equal(4, result.Stdout.Length);
        var answers = result.Stdout.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal([true, true, false, true], answers.Select(a => a.GetProperty("ok").GetBoolean()));
        Assert.Equal(10, answers[1].GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_one_line_and_a_nonzero_code()
    {
        string dir = Directory.CreateTempSubdirectory("quorvex-cli").FullName;
        var result = GameProcess.Run(["--data-dir", dir], display: null, timeoutSeconds: 60);
        Assert.NotEqual(0, result.ExitCode);
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_refused_too()
    {
        string dir = Directory.CreateTempSubdirectory("quorvex-cli").FullName;
        var result = GameProcess.Run(["--data-dir", dir], display: ":977", timeoutSeconds: 60);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("does not answer", result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_start_on_a_data_folder_in_use_exits_with_code_3_and_touches_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("quorvex-cli").FullName;
        using (var first = new InteractiveGame(["--headless", "--automation", "--data-dir", dir], display: null))
        {
            first.Send("frames 5");
            var before = Snapshot(dir);

            var second = GameProcess.Run(["--headless", "--automation", "--data-dir", dir], display: null, stdin: "frames 5\nquit\n");
            Assert.Equal(3, second.ExitCode);
            Assert.Empty(second.Stdout);
            Assert.Equal([$"Quorvex is already running with data folder {dir}"], second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(before, Snapshot(dir));

            // The events command reads beside the running game.
            var events = GameProcess.Run(["events", "--data-dir", dir], display: null);
            Assert.Equal(0, events.ExitCode);
            first.Send("quit");
        }

        var again = GameProcess.Run(["--headless", "--automation", "--data-dir", dir], display: null, stdin: "quit\n");
        Assert.True(again.ExitCode == 0, again.Stderr);
    }

    private static string[] Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")
            .ToArray();
}
