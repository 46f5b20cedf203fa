using System.CommandLine;
using System.Globalization;
using Quorvex.App;
using Quorvex.Scenes;

namespace Quorvex;

internal static class Program
{
    // The smallest window the desktop build allows, and a side no display comes near.
    private const int MinWidth = 240;
    private const int MinHeight = 320;
    private const int MaxSide = 16384;

    private static int Main(string[] args)
    {
        var startup = new Engine.Hosting.StartupTimeline();
        startup.Mark("main");
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.Attach();
        }

        var headless = new Option<bool>("--headless") { Description = "Run without a window (no display needed)." };
        var automation = new Option<bool>("--automation") { Description = "Read automation commands from standard input, one per line." };
        var script = new Option<FileInfo?>("--script") { Description = "Read automation commands from a file." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for preferences, logs and edited stage files." };
        var seed = Whole(new Option<ulong?>("--seed") { Description = "Seed of the random source, for repeatable runs." }, 0UL, ulong.MaxValue);
        var dev = new Option<bool>("--dev") { Description = "Development environment: editor reachable, ads complete at once." };
        var demo = new Option<bool>("--demo") { Description = "Show the demo scene (board and tray test bench)." };
        var scene = new Option<string?>("--scene") { Description = "Open this scene by name (scene_widgets: the widget gallery)." };
        var stage = new Option<int?>("--stage") { Description = "Stage to show in the demo scene." };
        var level = new Option<int?>("--level") { Description = "Level index to show in the demo scene." };
        var width = Whole(new Option<int?>("--width") { Description = "Window width in logical pixels (default: the last size, or one that fits the screen; 540 headless)." }, MinWidth, MaxSide);
        var height = Whole(new Option<int?>("--height") { Description = "Window height in logical pixels (default: the last size, or one that fits the screen; 960 headless)." }, MinHeight, MaxSide);
        var frames = Whole(new Option<int?>("--frames") { Description = "Headless without a script: run this many frames, then exit." }, 0, int.MaxValue);
        var remote = new Option<string?>("--remote-settings") { Description = "Remote settings: a JSON file or an http(s) address." };
        var logEvents = new Option<bool>("--log-events") { Description = "Also write analytics events to standard output as JSON lines." };
        var ads = new Option<string>("--ads") { Description = "Simulated ad network: fill, nofill or fail.", DefaultValueFactory = _ => "fill" };
        ads.AcceptOnlyFromAmong("fill", "nofill", "fail");
        var now = new Option<string?>("--now") { Description = "Wall-clock start time (local, ISO 8601), for repeatable runs." };

        var root = new RootCommand("Quorvex — a block-fitting puzzle game.")
        {
            headless, automation, script, dataDir, seed, dev, demo, scene, stage, level, width, height, frames, remote, logEvents, ads, now,
        };

        root.SetAction(parsed =>
        {
            DateTime? start = null;
            string? nowText = parsed.GetValue(now);
            if (nowText != null)
            {
                if (!DateTime.TryParse(nowText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var parsedNow))
                {
                    Console.Error.WriteLine($"quorvex: --now '{nowText}' is not a date and time");
                    return 2;
                }

                start = parsedNow;
            }

            var s = parsed.GetValue(seed);
            var options = new GameOptions
            {
                Headless = parsed.GetValue(headless),
                Automation = parsed.GetValue(automation),
                Script = parsed.GetValue(script)?.FullName,
                DataDir = parsed.GetValue(dataDir)?.FullName,
                Seed = s ?? 0,
                SeedGiven = s.HasValue,
                Dev = parsed.GetValue(dev),
                Demo = parsed.GetValue(demo),
                Scene = parsed.GetValue(scene),
                Stage = parsed.GetValue(stage),
                Level = parsed.GetValue(level),
                Width = parsed.GetValue(width) ?? 540,
                Height = parsed.GetValue(height) ?? 960,
                SizeGiven = parsed.GetValue(width) != null || parsed.GetValue(height) != null,
                Frames = parsed.GetValue(frames),
                RemoteSettings = parsed.GetValue(remote),
                LogEvents = parsed.GetValue(logEvents),
                Ads = parsed.GetValue(ads) ?? "fill",
                Now = start,
            };
            return Bootstrap.Run(options, startup);
        });

        var last = new Option<int?>("--last") { Description = "Only the last N events." };
        var eventsData = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder of the game's data." };
        var events = new Command("events", "Print the stored analytics events.") { last, eventsData };
        events.SetAction(parsed => Bootstrap.PrintEvents(parsed.GetValue(eventsData)?.FullName, parsed.GetValue(last)));
        root.Add(events);

        // Run by the reminders handed to the session, not by players: left out of the help.
        var kind = new Option<string>("--kind") { Description = "Which reminder: 0 to 3, or daily.", Required = true };
        var language = new Option<string>("--language") { Description = "The language of its texts.", DefaultValueFactory = _ => "en" };
        var remindData = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder of the game's data." };
        var remind = new Command("remind", "Show a reminder on the desktop and exit.") { kind, language, remindData };
        remind.Hidden = true;
        remind.SetAction(parsed => Bootstrap.Remind(parsed.GetValue(kind)!, parsed.GetValue(language)!, parsed.GetValue(remindData)?.FullName));
        root.Add(remind);

        var parsed = root.Parse(args);
        startup.Mark("command line");
        return parsed.Invoke();
    }

    /// <summary>A whole-number option that says which numbers it takes when given another (instead
    /// of naming a .NET type, or taking a negative frame count or a zero-wide window).</summary>
    private static Option<T> Whole<T, TValue>(Option<T> option, TValue min, TValue max)
        where TValue : struct, System.Numerics.IBinaryInteger<TValue>
    {
        string takes = string.Create(CultureInfo.InvariantCulture, $"{option.Name} takes a whole number from {min} to {max}");
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            if (TValue.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            {
                return (T)(object)value;
            }

            result.AddError($"{takes}, not {Engine.Log.Quote(text, 40)}");
            return default!;
        };
        return option;
    }
}
