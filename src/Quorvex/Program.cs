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

        // What each option takes, said when it is given something else or nothing.
        var takes = new Dictionary<Option, string>();
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no display needed)." };
        var automation = new Option<bool>("--automation") { Description = "Read automation commands from standard input, one per line." };
        var script = new Option<FileInfo?>("--script") { Description = "Read automation commands from a file." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for preferences, logs and edited stage files." };
        var seed = Whole(takes, new Option<ulong?>("--seed") { Description = "Seed of the random source, for repeatable runs." }, 0UL, ulong.MaxValue);
        var dev = new Option<bool>("--dev") { Description = "Development environment: editor reachable, ads complete at once." };
        var demo = new Option<bool>("--demo") { Description = "Show the demo scene (board and tray test bench)." };
        var scene = new Option<string?>("--scene") { Description = "Open this scene by name (scene_widgets: the widget gallery)." };
        var stage = Whole(takes, new Option<int?>("--stage") { Description = "Stage to show in the demo scene." }, 0, int.MaxValue);
        var level = Whole(takes, new Option<int?>("--level") { Description = "Level index to show in the demo scene." }, 0, int.MaxValue);
        var width = Whole(takes, new Option<int?>("--width") { Description = "Window width in logical pixels (default: the last size, or one that fits the screen; 540 headless)." }, MinWidth, MaxSide);
        var height = Whole(takes, new Option<int?>("--height") { Description = "Window height in logical pixels (default: the last size, or one that fits the screen; 960 headless)." }, MinHeight, MaxSide);
        var frames = Whole(takes, new Option<int?>("--frames") { Description = "Headless without a script: run this many frames, then exit." }, 0, int.MaxValue);
        var remote = new Option<string?>("--remote-settings") { Description = "Remote settings: a JSON file or an http(s) address." };
        var logEvents = new Option<bool>("--log-events") { Description = "Also write analytics events to standard output as JSON lines." };
        var ads = new Option<string>("--ads") { Description = "Simulated ad network: fill, nofill or fail.", DefaultValueFactory = _ => "fill" };
        OneOf(takes, ads, "fill", "nofill", "fail");
        var now = new Option<string?>("--now") { Description = "Wall-clock start time (local, ISO 8601), for repeatable runs." };

        takes[script] = "--script takes a file";
        takes[dataDir] = "--data-dir takes a folder";
        takes[scene] = "--scene takes a scene name";
        takes[remote] = "--remote-settings takes a JSON file or an http(s) address";
        takes[now] = "--now takes a local date and time (ISO 8601)";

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

        var last = Whole(takes, new Option<int?>("--last") { Description = "Only the last N events." }, 0, int.MaxValue);
        var eventsData = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder of the game's data." };
        takes[eventsData] = "--data-dir takes a folder";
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
        if (parsed.Errors.Count > 0)
        {
            // One line that says what was wrong and what is taken, instead of the whole help on
            // standard output; 2, as for every other bad input.
            Console.Error.WriteLine("quorvex: " + Describe(parsed.Errors[0], takes));
            return UsageExitCode;
        }

        return parsed.Invoke();
    }

    /// <summary>Exit code of a command line that is not valid.</summary>
    private const int UsageExitCode = 2;

    private static string Describe(System.CommandLine.Parsing.ParseError error, Dictionary<Option, string> takes)
    {
        string message = error.Message;
        const string Unknown = "Unrecognized command or argument '";
        if (message.StartsWith(Unknown, StringComparison.Ordinal))
        {
            string token = message[Unknown.Length..].TrimEnd('.', '\'');
            return token.StartsWith('-')
                ? $"there is no option {Engine.Log.Quote(token, 40)}; quorvex --help lists the options"
                : $"{Engine.Log.Quote(token, 40)} is not a command or option; quorvex --help lists them";
        }

        if (error.SymbolResult is System.CommandLine.Parsing.OptionResult option && !message.StartsWith(option.Option.Name, StringComparison.Ordinal))
        {
            return takes.TryGetValue(option.Option, out string? said) && option.Tokens.Count == 0
                ? said + ", and was given nothing"
                : $"{option.Option.Name}: {string.Join(' ', message.Split((char[])['\n', '\t'], StringSplitOptions.RemoveEmptyEntries))}";
        }

        return string.Join(' ', message.Split((char[])['\n', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>A text option that takes one of a few words and says which when given another.</summary>
    private static void OneOf(Dictionary<Option, string> takes, Option<string> option, params string[] words)
    {
        string said = $"{option.Name} takes {string.Join(", ", words[..^1])} or {words[^1]}";
        takes[option] = said;
        option.Validators.Add(result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            if (result.Tokens.Count > 0 && Array.IndexOf(words, text) < 0)
            {
                result.AddError($"{said}, not {Engine.Log.Quote(text, 40)}");
            }
        });
    }

    /// <summary>A whole-number option that says which numbers it takes when given another (instead
    /// of naming a .NET type, or taking a negative frame count or a zero-wide window).</summary>
    private static Option<T> Whole<T, TValue>(Dictionary<Option, string> said, Option<T> option, TValue min, TValue max)
        where TValue : struct, System.Numerics.IBinaryInteger<TValue>
    {
        string takes = string.Create(CultureInfo.InvariantCulture, $"{option.Name} takes a whole number from {min} to {max}");
        said[option] = takes;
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
