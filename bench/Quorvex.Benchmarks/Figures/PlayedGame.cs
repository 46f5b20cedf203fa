using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvex.Puzzle;

namespace Quorvex.Benchmarks.Figures;

/// <summary>
/// The published build in its window, played through the automation commands as a player would:
/// each piece dragged from the tray to its place, the completion window's next button pressed,
/// other windows closed by the way out they offer, and, when a stage is played through, the next
/// stage picked from the menu (the list dragged until its button is in sight). Every tenth level
/// the menu is opened and closed again. The process's memory is read from /proc between levels.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    private readonly Process _process;
    private int _stage;

    public PlayedGame(string exe, string dataFolder)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["--automation", "--data-dir", dataFolder])
        {
            psi.ArgumentList.Add(a);
        }

        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
    }

    public int Pid => _process.Id;

    private static bool Verbose => Environment.GetEnvironmentVariable("QUORVEX_FIGURES_VERBOSE") == "1";

    public JsonElement Send(string command)
    {
        var reply = TrySend(command);
        if (!reply.GetProperty("ok").GetBoolean())
        {
            throw new InvalidOperationException($"'{command}': {reply}");
        }

        return reply;
    }

    /// <summary>The game's answer to the command, refusals included.</summary>
    public JsonElement TrySend(string command)
    {
        if (Verbose && command != "state")
        {
            Console.Error.WriteLine("> " + command);
        }

        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        while (true)
        {
            string line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the game ended during '{command}'");
            if (line.StartsWith("{\"ok\"", StringComparison.Ordinal))
            {
                return JsonDocument.Parse(line).RootElement.Clone();
            }
        }
    }

    /// <summary>Plays until one more level is solved; the state it stops at is the next level's board.</summary>
    public void PlayOneLevel(int played)
    {
        bool solved = false;
        string seen = string.Empty;
        for (int step = 0; step < 400; step++)
        {
            var state = Send("state");
            var windows = Names(state.GetProperty("windows"));
            var buttons = state.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString() ?? string.Empty).ToList();
            seen = $"windows {string.Join(',', windows)}; buttons {string.Join(',', buttons)}";
            if (windows.Contains("level_complete") || windows.Contains("stage_complete"))
            {
                solved = true;
                string? way = buttons.FirstOrDefault(b => b is "btn_next" or "btn_bonus" or "btn_continue");
                // A window still coming in refuses the press; the next look tries again.
                if (way == null || !TrySend("click " + way).GetProperty("ok").GetBoolean())
                {
                    Send("wait 0.2");
                }

                Send("wait 0.4");
                continue;
            }

            if (buttons.Contains("ad_close"))
            {
                // A paced ad between levels, closed as soon as it lets itself be.
                Send("click ad_close");
                Send("wait 0.3");
                continue;
            }

            if (windows.Any(w => w is not "hud" and not "main_menu"))
            {
                // Bonus hints, an offer, a prompt: the way out it offers, else the back key.
                string? way = buttons.FirstOrDefault(b => b is "btn_replay" or "btn_get" or "btn_no_thanks" or "btn_update_later" or "btn_quit_cancel" or "btn_settings_reset_cancel" || b.Contains("close", StringComparison.Ordinal));
                Send(way != null ? "click " + way : "key escape");
                Send("wait 0.4");
                continue;
            }

            if (windows.Contains("main_menu"))
            {
                PickStage(state, solved ? _stage + 1 : _stage);
                continue;
            }

            if (solved)
            {
                if (played % 10 == 9)
                {
                    // To the menu and back into the stage being played.
                    Send("click btn_menu");
                    Send("wait 0.6");
                    PickStage(Send("state"), _stage);
                }

                return;
            }

            int stage = state.GetProperty("stage").GetInt32();
            _stage = stage < StageNumbers.Ordinary ? stage : _stage;
            int dragged = 0;
            foreach (string drag in PieceDrags.Of(state))
            {
                Send(drag);
                dragged++;
            }

            Send(dragged > 0 ? "wait 1.0" : "wait 0.3");
        }

        throw new InvalidOperationException($"level {played + 1} did not end in 400 steps: {seen}");
    }

    /// <summary>A stage from the menu's list, dragged into sight first.</summary>
    private void PickStage(JsonElement state, int stage)
    {
        string name = "stage_" + (stage % StageNumbers.Ordinary).ToString(CultureInfo.InvariantCulture);
        var screen = state.GetProperty("screen");
        double height = screen.GetProperty("height").GetDouble(), middle = screen.GetProperty("width").GetDouble() / 2;
        for (int tries = 0; tries < 30; tries++)
        {
            var button = state.GetProperty("buttons").EnumerateArray().FirstOrDefault(b => b.GetProperty("name").GetString() == name);
            if (button.ValueKind == JsonValueKind.Undefined)
            {
                throw new InvalidOperationException("the menu has no " + name);
            }

            var r = button.GetProperty("rect");
            double y = r[1].GetDouble() + (r[3].GetDouble() / 2);
            // A button half under the list's edge is refused: the list is dragged on and it is tried again.
            if (y > height * 0.15 && y < height * 0.9 && TrySend("click " + name).GetProperty("ok").GetBoolean())
            {
                Send("wait 0.6");
                return;
            }

            // Up the list when the button is below the middle, down when above it.
            double by = y > height * 0.5 ? -height * 0.12 : height * 0.12;
            Send(string.Create(CultureInfo.InvariantCulture, $"drag {middle} {height * 0.55} {middle} {(height * 0.55) + by} 0.3"));
            Send("wait 0.5");
            state = Send("state");
        }

        throw new InvalidOperationException($"{name} did not come into sight");
    }

    /// <summary>The resident set and its anonymous part, in MiB, from /proc.</summary>
    public (double Rss, double Anonymous) Memory()
    {
        double rss = 0, anon = 0;
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/smaps_rollup"))
        {
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                rss = Kib(line);
            }
            else if (line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                anon = Kib(line);
            }
        }

        return (rss / 1024, anon / 1024);
    }

    public void Quit()
    {
        Send("quit");
        _process.WaitForExit(30_000);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static List<string> Names(JsonElement array) => array.EnumerateArray().Select(w => w.GetString() ?? string.Empty).ToList();

    private static double Kib(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
