using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Window;

/// <summary>How a run ends when it is told to from outside, or cannot get its window.</summary>
public class EndingTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A logout, a service stop or Ctrl+C ends the game as a quit does: exit 0, what it
    /// reported stored, the database closed with no WAL file left, and the lock let go (SIGTERM
    /// exited 143 with the WAL left).</summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_ends_the_game_as_a_quit_does(string signal)
    {
        JsonElement state;
        int exit;
        using (var game = new InteractiveGame(["--headless", "--automation", "--data-dir", _dir.Path], display: null))
        {
            game.Send("frames 10");
            game.Send("key m");
            game.Send("wait 0.5");
            state = game.Send("state");
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, game.Pid.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })!)
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }

            // Started under nohup (a signal ignored here is ignored in the child too), the game
            // must keep running through a hang-up: it answers, and then quits as asked.
            if (IgnoredHere(signal))
            {
                Assert.True(game.Send("state").GetProperty("ok").GetBoolean());
                game.Send("quit");
            }

            exit = game.WaitForExit();
        }

        Assert.Equal(0, exit);
        Assert.False(File.Exists(_dir.File(DatabaseFile.FileName + "-wal")), "the WAL file was left behind");
        using (var claim = DataFolderClaim.Take(_dir.Path))
        {
            Assert.True(claim.IsWritable, "the lock was not let go");
        }

        using var conn = new SqliteConnection(DatabaseFile.ConnectionString(_dir.File(DatabaseFile.FileName), readOnly: true));
        conn.Open();
        using var q = conn.CreateCommand();
        q.CommandText = "SELECT key, value FROM prefs WHERE kind = 'int';";
        var stored = new Dictionary<string, long>();
        using (var r = q.ExecuteReader())
        {
            while (r.Read())
            {
                stored[r.GetString(0)] = r.GetInt64(1);
            }
        }

        foreach (var p in state.GetProperty("preferences").EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)))
        {
            Assert.True(stored.TryGetValue(p.Name, out long v) && v == p.Value.GetInt32(), $"{p.Name} was {p.Value} on screen, stored {(stored.TryGetValue(p.Name, out long s) ? s : "nothing")}");
        }
    }

    /// <summary>Whether this process ignores the signal, as under nohup, which its children inherit.</summary>
    private static bool IgnoredHere(string signal)
    {
        int number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        string line = File.ReadLines("/proc/self/status").Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        ulong mask = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (mask & (1UL << (number - 1))) != 0;
    }

    /// <summary>
    /// A display that takes the connection and then fails (here a socket that closes at once, as a
    /// dying X server would): the window library cannot start, and the game says so in one line,
    /// lets go of the lock and exits 1, instead of going on into a window that does not exist and
    /// crashing (exit 139).
    /// </summary>
    [Fact]
    public void A_display_that_accepts_the_connection_but_gives_no_window_is_one_line_and_exit_1()
    {
        Directory.CreateDirectory("/tmp/.X11-unix");
        int number = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        string socketPath = $"/tmp/.X11-unix/X{number}";
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        try
        {
            listener.Listen(16);
            using var cancel = new CancellationTokenSource();
            var closer = Task.Run(async () =>
            {
                while (!cancel.IsCancellationRequested)
                {
                    try
                    {
                        using var client = await listener.AcceptAsync(cancel.Token);
                        client.Shutdown(SocketShutdown.Both);
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
                    {
                        return;
                    }
                }
            });

            var result = GameProcess.Run(["--data-dir", _dir.Path], display: ":" + number.ToString(CultureInfo.InvariantCulture), timeoutSeconds: 60);
            cancel.Cancel();
            Assert.Equal(1, result.ExitCode);
            var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("WARNING:", StringComparison.Ordinal)).ToList();
            Assert.Equal([$"quorvex: the display :{number} accepted the connection, but the window could not be opened on it (the display did not complete the X handshake)"], lines);
            using var claim = DataFolderClaim.Take(_dir.Path);
            Assert.True(claim.IsWritable, "the lock was not let go");
        }
        finally
        {
            File.Delete(socketPath);
        }
    }

    /// <summary>A display without OpenGL (an X server started without GLX): the window library
    /// fails to make its window and Raylib went on into GL calls and crashed (exit 139); the game
    /// says so in one line, lets go of the lock and exits 1.</summary>
    [Fact]
    public void A_display_without_OpenGL_is_one_line_and_exit_1()
    {
        string xvfb = XvfbFixture.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)");
        Assert.True(XvfbFixture.TryStart(xvfb, "1280x1024x24", "-extension GLX", out var server, out var display), "Xvfb could not be started");
        try
        {
            var result = GameProcess.Run(["--data-dir", _dir.Path], display: display, timeoutSeconds: 60);
            Assert.Equal(1, result.ExitCode);
            var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("WARNING:", StringComparison.Ordinal)).ToList();
            Assert.Equal([$"quorvex: the display {display} accepted the connection, but the window could not be opened on it (it offers no OpenGL: the GLX extension is missing)"], lines);
            using var claim = DataFolderClaim.Take(_dir.Path);
            Assert.True(claim.IsWritable, "the lock was not let go");
        }
        finally
        {
            XvfbFixture.Stop(server, display);
        }
    }
}
