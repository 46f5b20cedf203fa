using System.Text.RegularExpressions;
using System.Xml.Linq;
using Quorvex.Engine;
using Quorvex.Tests.Window;

namespace Quorvex.Tests.Packaging;

/// <summary>What the package tells the desktop and the software centre about the game, against the
/// game itself: its id, its version, its command line.</summary>
public partial class PackageMetadataTests
{
    private static string Packaging(string name) => PackagingSandbox.Script(name);

    private static string GameVersion => typeof(App.Bootstrap).Assembly.GetName().Version!.ToString(3);

    [Fact]
    public void The_metainfo_validates_and_agrees_with_the_desktop_entry_the_icon_and_the_game()
    {
        string path = Packaging(AppInfo.AppId + ".metainfo.xml");
        using var box = new PackagingSandbox();
        var validated = box.Run("appstreamcli", ["validate", "--no-net", "--no-color", path]);
        Assert.True(validated.ExitCode == 0, validated.ToString());
        Assert.DoesNotMatch(@"(?m)^[EWI]: ", validated.Stdout);

        var component = XDocument.Load(path).Root!;
        Assert.Equal(AppInfo.AppId, component.Element("id")!.Value);
        Assert.Equal(AppInfo.AppId + ".desktop", component.Element("launchable")!.Value);
        Assert.Equal(AppInfo.AppId, component.Element("icon")!.Value);
        Assert.Equal(GameVersion, component.Element("releases")!.Elements("release").First().Attribute("version")!.Value);

        // The screenshots are the repository's own, at the address of the file on the default branch.
        var images = component.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList();
        Assert.Equal(3, images.Count);
        foreach (string image in images)
        {
            var match = ScreenshotUrl().Match(image);
            Assert.True(match.Success, image);
            Assert.True(File.Exists(Path.Combine(PackagingSandbox.RepositoryRoot, match.Groups[1].Value)), image + " is not in the repository");
        }

        string entryPath = Packaging(AppInfo.AppId + ".desktop");
        var entry = box.Run("desktop-file-validate", [entryPath]);
        Assert.True(entry.ExitCode == 0 && entry.Stdout.Length == 0, entry.ToString());
        var keys = File.ReadAllLines(entryPath).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal(AppInfo.AppId, keys["Icon"]);
        Assert.Equal(AppInfo.WindowClass, keys["StartupWMClass"]);
    }

    /// <summary>Every option the game's help lists is in the man page, and every option the man page
    /// describes is one the game takes: the root command and the events command, each in its section.</summary>
    [Theory]
    [InlineData("", "OPTIONS")]
    [InlineData("events", "COMMANDS")]
    public void The_man_page_describes_exactly_the_options_of_the_help(string command, string section)
    {
        using var box = new PackagingSandbox();
        var help = box.Run("dotnet", command.Length == 0 ? [GameProcess.GameDll, "--help"] : [GameProcess.GameDll, command, "--help"]);
        Assert.Equal(0, help.ExitCode);
        string helpText = help.Stdout;
        var helped = HelpOptions(helpText);
        Assert.Contains("--help", helped);

        string man = File.ReadAllText(Packaging("quorvex.6"));
        Assert.Equal(helped.Order(), ManOptions(man, section).Order());
        if (command.Length == 0)
        {
            Assert.Equal(HelpCommands(helpText).Order(), ManCommands(man).Order());
            Assert.Contains($"\"Quorvex {GameVersion}\"", man.Split('\n')[0]);
        }
    }

    /// <summary>The options of the help's "Options:" list (each line starts with its names, "-?, -h, --help").</summary>
    private static List<string> HelpOptions(string help) =>
        [.. HelpSection(help, "Options:").SelectMany(l => OptionNames().Match(l.TrimStart()).Value.Split(", ", StringSplitOptions.RemoveEmptyEntries))];

    private static List<string> HelpCommands(string help) => [.. HelpSection(help, "Commands:").Select(l => l.TrimStart().Split(' ')[0])];

    private static IEnumerable<string> HelpSection(string help, string title) =>
        help.Split('\n').SkipWhile(l => l.Trim() != title).Skip(1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal));

    /// <summary>The options the man page describes in a section: the names on the line after each
    /// .TP (for COMMANDS, those inside the command's .RS block).</summary>
    private static List<string> ManOptions(string man, string section)
    {
        var lines = ManSection(man, section);
        var names = new List<string>();
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            if (lines[i] == ".TP")
            {
                names.AddRange(ManOption().Matches(lines[i + 1]).Select(m => m.Value.Replace("\\-", "-", StringComparison.Ordinal)));
            }
        }

        return names;
    }

    private static List<string> ManCommands(string man)
    {
        var lines = ManSection(man, "COMMANDS");
        int depth = 0;
        var commands = new List<string>();
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            depth += lines[i] == ".RS" ? 1 : lines[i] == ".RE" ? -1 : 0;
            if (depth == 0 && lines[i] == ".TP")
            {
                commands.Add(lines[i + 1].Replace(".B ", string.Empty, StringComparison.Ordinal).Trim());
            }
        }

        return commands;
    }

    private static List<string> ManSection(string man, string section) =>
        [.. man.Split('\n').SkipWhile(l => l != ".SH " + section).Skip(1).TakeWhile(l => !l.StartsWith(".SH ", StringComparison.Ordinal))];

    [GeneratedRegex(@"^https://raw\.githubusercontent\.com/quorvex/quorvex/main/(packaging/linux/screenshots/[a-z-]+\.png)$")]
    private static partial Regex ScreenshotUrl();

    [GeneratedRegex(@"^(-[-\w?]*)(, -[-\w?]*)*")]
    private static partial Regex OptionNames();

    [GeneratedRegex(@"(?<![\w\\])\\-(\\-)?[\w?](\\-|\w)*")]
    private static partial Regex ManOption();
}
