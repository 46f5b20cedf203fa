using System.Diagnostics;
using Quorvex.Engine.Hosting;
using Quorvex.Services.Desktop;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;
using Tmds.DBus.Protocol;

namespace Quorvex.Tests.Services;

/// <summary>
/// The desktop delivery over a real D-Bus: a private session bus of the test's own
/// (dbus-daemon), a small notification service on it, and the game's reminders sent there when
/// they fall due while the game is away.
/// </summary>
public sealed class DBusDeliveryTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_reminder_that_falls_due_while_away_arrives_at_the_desktop_with_the_games_name_and_its_text()
    {
        using var bus = await PrivateBus.StartAsync();
        var service = new FakeNotifications();
        using var connection = new DBusConnection(bus.Address);
        await connection.ConnectAsync();
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(DBusNotifier.Service, RequestNameOptions.Default);

        using var w = new ShellWorld(notifier: new DBusNotifier(bus.Address, "Quorvex"));
        ((HeadlessBackend)w.Host.Backend).IsFocused = false;
        w.Frames(1);
        var first = w.Services.Reminders.Service.Pending[0];
        w.Clock.SetUtcNow(first.Due);
        w.Frames(1);

        var got = await service.Received.Task.WaitAsync(Patience);
        Assert.Equal(("Quorvex", "Quorvex", first.Message), got);
        RunUntil(w, () => w.Log.Count("reminder handed to the desktop (notification 42)") == 1);
        Assert.Equal(1, w.Log.Count("reminder due: " + first.Message));
    }

    [Fact]
    public async Task Without_the_service_on_the_bus_or_without_a_bus_one_line_is_logged_and_the_game_goes_on()
    {
        using var bus = await PrivateBus.StartAsync();
        foreach (string address in (string[])[bus.Address, "unix:path=/nonexistent-quorvex-test/bus"])
        {
            var notifier = new DBusNotifier(address, "Quorvex");
            using var w = new ShellWorld(notifier: notifier);
            notifier.Send("Quorvex", "Let's play!");
            notifier.Send("Quorvex", "Let's play again!");
            RunUntil(w, () => w.Log.Count("cannot be reached") == 1);
            w.Frames(30);
            Assert.Equal(1, w.Log.Count("cannot be reached"));
            Assert.Equal(0, notifier.Sent);
        }
    }

    /// <summary>Runs frames until the worker's report arrived (bounded: it fails after the patience runs out).</summary>
    private static void RunUntil(ShellWorld w, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Patience, "no report from the D-Bus worker in time; log:\n" + string.Join('\n', w.Log.Lines));
            w.Frames(1);
            System.Threading.Tasks.Task.Delay(5).Wait();
        }
    }

    /// <summary>A session bus of the test's own, ended with the test.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly string _folder;

        private PrivateBus(Process daemon, string folder, string address)
        {
            _daemon = daemon;
            _folder = folder;
            Address = address;
        }

        public string Address { get; }

        public static async Task<PrivateBus> StartAsync()
        {
            string? daemon = FindOnPath("dbus-daemon");
            Assert.True(daemon != null, "dbus-daemon is not installed: install the Debian package 'dbus' (apt-get install dbus) to run the D-Bus delivery test");
            string folder = Directory.CreateTempSubdirectory("quorvex-bus").FullName;
            var start = new ProcessStartInfo(daemon!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in (string[])["--session", "--nofork", "--nopidfile", "--print-address", "--address=unix:path=" + Path.Combine(folder, "bus")])
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            string? line = null;
            try
            {
                line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            }
            catch (TimeoutException)
            {
            }

            if (string.IsNullOrWhiteSpace(line))
            {
                process.Kill();
                Assert.Fail("dbus-daemon did not print its address: " + await process.StandardError.ReadToEndAsync());
            }

            return new PrivateBus(process, folder, line.Trim());
        }

        public void Dispose()
        {
            try
            {
                _daemon.Kill();
                _daemon.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }

            _daemon.Dispose();
            Directory.Delete(_folder, recursive: true);
        }

        private static string? FindOnPath(string name)
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }

            return null;
        }
    }

    /// <summary>The notification service's one method the game calls; it answers with id 42.</summary>
    private sealed class FakeNotifications : IPathMethodHandler
    {
        public TaskCompletionSource<(string App, string Title, string Body)> Received { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public string Path => DBusNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != DBusNotifier.Service || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            string title = reader.ReadString();
            string body = reader.ReadString();
            using (var writer = context.CreateReplyWriter("u"))
            {
                writer.WriteUInt32(42);
                context.Reply(writer.CreateMessage());
            }

            Received.TrySetResult((app, title, body));
            return default;
        }
    }
}
