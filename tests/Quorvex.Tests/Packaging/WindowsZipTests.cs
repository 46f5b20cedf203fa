using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Window;

namespace Quorvex.Tests.Packaging;

/// <summary>Runs only when <see cref="Variable"/> names the Windows zip (CI sets it after building the zip).</summary>
public sealed class WindowsZipFactAttribute : FactAttribute
{
    public const string Variable = "QUORVEX_WINDOWS_ZIP";

    public WindowsZipFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"runs the Windows build under Wine; set {Variable} to the zip (packaging/windows/build-zip.sh makes it)";
        }
    }
}

/// <summary>
/// The Windows zip, unpacked into a folder whose name holds a space and umlauts, run under Wine in a
/// fresh prefix whose user is named the same way: the first level played with the pointer and seen
/// in screenshots, a second start refused (or, from the desktop, bringing the running game's window
/// forward), Alt+F4 ending the game as a quit, the progress found in
/// the prefix's AppData\Local\Quorvex, a logoff storing what the game had, and nothing written
/// beside the game.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowsZipTests(XvfbFixture x)
{
    private const string User = "Jörg Müller Ä";

    [WindowsZipFact]
    public void The_unpacked_zip_plays_the_first_level_under_Wine_and_keeps_the_progress_in_the_users_local_app_data()
    {
        string display = x.RequireDisplay();
        string zip = Path.GetFullPath(Environment.GetEnvironmentVariable(WindowsZipFactAttribute.Variable)!);
        string wine = Wine.Find();
        using var root = new TempDir();
        string game = Path.Combine(root.Path, "Spiele ä ö ü", "Quorvex");
        ZipFile.ExtractToDirectory(zip, game);
        string exe = Path.Combine(game, "quorvex.exe");
        Assert.True(File.Exists(exe), "the zip has no quorvex.exe at its root");
        var unpacked = Listing(game);
        string prefix = Path.Combine(root.Path, "prefix");
        var environment = Wine.Environment(prefix, User, display);
        Wine.Boot(wine, environment);

        var shots = Directory.CreateDirectory(Path.Combine(root.Path, "shots")).FullName;
        using (var play = new InteractiveGame(["--automation", "--seed", "1", "--now", "2027-01-04T10:00:00", "--width", "540", "--height", "960"], display, environment,
            psi => Wine.Run(psi, wine, exe)))
        {
            play.Send("frames 60");
            var state = play.Send("state");
            Assert.Equal("scene_game", state.GetProperty("scene").GetString());
            Assert.Equal((0, 0), (state.GetProperty("stage").GetInt32(), state.GetProperty("level").GetInt32()));
            string before = Path.Combine(shots, "level.png");
            play.Send("screenshot " + Wine.Path(before));
            PlayWindowTests.CheckTrayColours(state.GetProperty("pieces"), before);

            foreach (var piece in state.GetProperty("pieces").EnumerateArray())
            {
                var r = piece.GetProperty("rect");
                var drop = piece.GetProperty("drop");
                double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
                play.Send($"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.3");
            }

            play.Send("wait 0.45");
            string after = Path.Combine(shots, "solved.png");
            play.Send("screenshot " + Wine.Path(after));
            state = play.Send("state");
            Assert.True(state.GetProperty("solved").GetBoolean());
            PlayWindowTests.CheckBoardColours(state.GetProperty("board"), after);
            play.Send("wait 2");

            // A second start on the same data folder leaves it alone and says so, the folder's name intact.
            var second = new ProcessStartInfo();
            Wine.Run(second, wine, exe);
            second.ArgumentList.Add("--headless");
            second.ArgumentList.Add("--frames");
            second.ArgumentList.Add("1");
            var (code, stderr) = Wine.RunToEnd(second, environment);
            Assert.Equal(3, code);
            Assert.Contains($@"Quorvex is already running with data folder C:\users\{User}\AppData\Local\Quorvex", stderr, StringComparison.Ordinal);

            // A second start as from the desktop finds the running game's window and brings it forward instead.
            var forward = new ProcessStartInfo();
            Wine.Run(forward, wine, exe);
            var (forwardCode, forwardLines) = Wine.RunToEnd(forward, environment);
            Assert.True(forwardCode == 0, forwardLines);
            Assert.Contains("Quorvex is already running: its window was brought forward", forwardLines, StringComparison.Ordinal);

            string window = XTools.GameWindowId(display);
            Assert.Contains("Icon (", XTools.Run("xprop", $"-id {window} _NET_WM_ICON", display), StringComparison.Ordinal);
            XTools.Run("xdotool", $"windowfocus --sync {window}", display);
            XTools.Run("xdotool", "key alt+F4", display);
            Assert.Equal(0, play.WaitForExit(60));
        }

        string data = Path.Combine(prefix, "drive_c", "users", User, "AppData", "Local", "Quorvex");
        Assert.True(File.Exists(Path.Combine(data, "quorvex.db")), "no database in " + data);
        using (var stored = PreferenceStore.OpenReadOnlyCopy(data, Logs.Quiet()))
        {
            Assert.Equal(1, stored.GetInt("stage_level0", -1));
            Assert.Equal(1, stored.GetInt("level_compls", -1));
        }

        // A logoff: the session's end reaches the window, and the game stores and closes its database
        // before Windows ends it.
        using (var again = new InteractiveGame(["--automation"], display, environment, psi => Wine.Run(psi, wine, exe)))
        {
            again.Send("frames 30");
            again.Send("key m");
            again.Send("frames 5");
            var end = new ProcessStartInfo(wine);
            end.ArgumentList.Add("wineboot");
            end.ArgumentList.Add("--end-session");
            Wine.RunToEnd(end, environment);
            Assert.Equal(0, again.WaitForExit(60));
        }

        Assert.False(File.Exists(Path.Combine(data, "quorvex.db-wal")), "the database was left open at the end of the session");
        using (var stored = PreferenceStore.OpenReadOnlyCopy(data, Logs.Quiet()))
        {
            Assert.Equal(1, stored.GetInt(Quorvex.Services.Persistence.GameSettings.MutedKey, -1));
        }

        Assert.Equal(unpacked, Listing(game));
    }

    private static List<string> Listing(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}")];

    /// <summary>Wine from Debian's wine64 package, a prefix of the test's own, and Windows paths on its Z: drive.</summary>
    private static class Wine
    {
        public static string Find()
        {
            foreach (var candidate in (string[])["/usr/lib/wine/wine64", "/usr/bin/wine64", "/usr/bin/wine"])
            {
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new InvalidOperationException("Wine is not installed: apt-get install wine64");
        }

        /// <summary>No debugging lines, and neither the .NET nor the browser engine of Wine's own
        /// offered for download into the prefix: the game brings its runtime, and the machine has no network.</summary>
        public static Dictionary<string, string> Environment(string prefix, string user, string display) => new()
        {
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
            ["USER"] = user,
            ["DISPLAY"] = display,
        };

        public static void Boot(string wine, Dictionary<string, string> environment)
        {
            var psi = new ProcessStartInfo(wine);
            psi.ArgumentList.Add("wineboot");
            psi.ArgumentList.Add("--init");
            var (code, stderr) = RunToEnd(psi, environment);
            Assert.True(code == 0, $"wineboot --init failed ({code}): {stderr}");
        }

        /// <summary>Makes <paramref name="psi"/> start the game's exe under Wine with the arguments it had.</summary>
        public static void Run(ProcessStartInfo psi, string wine, string exe)
        {
            var args = psi.ArgumentList.SkipWhile(a => a.EndsWith(".dll", StringComparison.Ordinal)).ToList();
            psi.FileName = wine;
            psi.ArgumentList.Clear();
            psi.ArgumentList.Add(exe);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
        }

        public static (int Code, string Stderr) RunToEnd(ProcessStartInfo psi, Dictionary<string, string> environment)
        {
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            psi.RedirectStandardInput = true;
            psi.UseShellExecute = false;
            foreach (var (name, value) in environment)
            {
                psi.Environment[name] = value;
            }

            using var p = Process.Start(psi)!;
            p.StandardInput.Close();
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"'{psi.FileName} {string.Join(' ', psi.ArgumentList)}' did not end within 180 s");
            }

            p.WaitForExit();
            return (p.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
        }

        /// <summary>The Windows name of a file of this machine, on the Z: drive Wine maps to /.</summary>
        public static string Path(string unixPath) => "Z:" + unixPath.Replace('/', '\\');
    }
}
