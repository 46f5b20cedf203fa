using System.Text.Json;
using Quorvex.Storage;
using Quorvex.Tests.Support;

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

    /// <summary>Every bad option or number: one line on standard error saying what is taken, exit 2,
    /// nothing on standard output (the help went there with exit 1, and an overflowing count named a
    /// .NET type), and nothing written.</summary>
    [Theory]
    [InlineData("--seed -5", "--seed takes a whole number from 0 to 18446744073709551615, not '-5'")]
    [InlineData("--frames -1", "--frames takes a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("--width 0", "--width takes a whole number from 240 to 16384, not '0'")]
    [InlineData("--height big", "--height takes a whole number from 320 to 16384, not 'big'")]
    [InlineData("--stage x", "--stage takes a whole number from 0 to 2147483647, not 'x'")]
    [InlineData("--ads often", "--ads takes fill, nofill or fail, not 'often'")]
    [InlineData("--bogus", "there is no option '--bogus'; quorvex --help lists the options")]
    [InlineData("--frames", "--frames takes a whole number from 0 to 2147483647, and was given nothing")]
    [InlineData("events --last 99999999999", "--last takes a whole number from 0 to 2147483647, not '99999999999'")]
    [InlineData("events --last -1", "--last takes a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("events --since 3", "there is no option '--since'; quorvex --help lists the options")]
    public void A_bad_option_or_number_is_refused_in_one_line_saying_what_it_takes_and_nothing_is_written(string args, string says)
    {
        string dir = Path.Combine(Directory.CreateTempSubdirectory("quorvex-cli").FullName, "data");
        string[] given = args.Split(' ');
        string[] full = given[0] == "events" ? [.. given, "--data-dir", dir] : ["--headless", "--data-dir", dir, .. given];
        var result = GameProcess.Run(full, display: null);
        Assert.Equal(2, result.ExitCode);
        Assert.Empty(result.Stdout);
        Assert.Equal(["quorvex: " + says], result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("events --help")]
    public void Help_is_printed_on_standard_output_with_exit_0(string args)
    {
        var result = GameProcess.Run(args.Split(' '), display: null);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(result.Stdout, l => l.StartsWith("Usage:", StringComparison.Ordinal));
        Assert.Empty(result.Stderr);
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

    [Fact]
    public void Two_runs_of_one_script_with_the_same_seed_and_start_time_answer_byte_for_byte_alike()
    {
        // An endless stage past its file's levels, so the level on screen is drawn at random, and
        // remote settings naming a newer version, so going to the menu starts the update prompt's
        // timer, a wall-clock date in the stored preferences.
        string root = Directory.CreateTempSubdirectory("quorvex-replay").FullName;
        string script = Path.Combine(root, "play.txt"), remote = Path.Combine(root, "remote.json"), dir = Path.Combine(root, "data");
        File.WriteAllText(remote, "{\"version_current_android\": \"99.0.0\"}");
        File.WriteAllLines(script, ["frames 30", "state", "key tab", "key enter", "key left", "key up", "key enter", "key h", "wait 1.5", "state", "key r", "wait 0.5", "click btn_menu", "wait 1", "state", "quit"]);
        string Run()
        {
            Directory.CreateDirectory(dir);
            using (var prefs = PreferenceStore.Open(dir, Logs.Quiet()))
            {
                prefs.SetInt("curr_stage", 16);
                prefs.SetInt("stage_unlock16", 1);
                prefs.SetInt("stage_level16", 40);
            }

            var result = GameProcess.Run(["--headless", "--script", script, "--data-dir", dir, "--seed", "5", "--now", "2026-03-10T10:00:00", "--remote-settings", remote], display: null);
            Assert.True(result.ExitCode == 0, result.Stderr);
            Directory.Delete(dir, recursive: true);
            return string.Join('\n', result.Stdout);
        }

        string first = Run();
        Assert.Contains("\"stage\":16", first, StringComparison.Ordinal);
        Assert.Contains("n_timer_update_window_show_tm", first, StringComparison.Ordinal);
        Assert.Equal(first, Run());
        Directory.Delete(root, recursive: true);
    }

    private static string[] Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")
            .ToArray();
}
