using System.Diagnostics;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Services.Desktop;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;
using Tmds.DBus.Protocol;

namespace Quorvex.Tests.Services;

/// <summary>
/// The desktop over a real D-Bus: a private session bus of the test's own (dbus-daemon), a small
/// notification service on it, the game's reminders sent there when they fall due while the game
/// is away, and the game's own name that another launch asks to bring the window forward.
/// </summary>
public sealed class DBusDeliveryTests
{
    private static readonly TimeSpan Patience = PrivateBus.Patience;

    [Fact]
    public async Task A_reminder_bubble_names_the_game_its_icon_and_entry_and_a_click_brings_the_window_forward_and_coming_back_closes_it()
    {
        using var bus = await PrivateBus.StartAsync();
        using var service = await FakeNotifications.StartAsync(bus.Address);

        string icon = Path.Combine(AppContext.BaseDirectory, "Assets", AppIcon.PackagedIcon);
        using var w = new ShellWorld(notifier: new DBusNotifier(bus.Address, "Quorvex", icon));
        var backend = (HeadlessBackend)w.Host.Backend;
        backend.IsFocused = false;
        w.Frames(1);
        var first = w.Services.Reminders.Service.Pending[0];
        w.Clock.SetUtcNow(first.Due);
        w.Frames(1);

        var got = await service.Received.Reader.ReadAsync().AsTask().WaitAsync(Patience);
        Assert.Equal(new Notified("Quorvex", icon, "Quorvex", first.Message, ["default", "Play"],
            "category=x-quorvex.reminder desktop-entry=io.github.quorvex.Quorvex urgency=1"), got);
        RunUntil(w, () => w.Log.Count("reminder handed to the desktop (notification 42)") == 1);
        Assert.Equal(1, w.Log.Count("reminder due: " + first.Message));

        // Another peer's word on the bubble is not the service's: nothing happens.
        using (var stranger = new DBusConnection(bus.Address))
        {
            await stranger.ConnectAsync();
            FakeNotifications.Emit(stranger, "ActionInvoked", 42, "default");
            await Task.Delay(300);
            w.Frames(3);
            Assert.Equal(0, backend.Presented);
        }

        // The service's click on it asks for the window.
        service.Emit("ActionInvoked", 42, "default");
        RunUntil(w, () => backend.Presented == 1);
        Assert.Equal(1, w.Log.Count("the window is brought forward"));

        // Coming back closes what is still on the desktop.
        w.Clock.SetUtcNow(w.Services.Reminders.Service.Pending[0].Due);
        backend.IsFocused = false;
        w.Frames(2);
        await service.Received.Reader.ReadAsync().AsTask().WaitAsync(Patience);
        RunUntil(w, () => w.Log.Count("reminder handed to the desktop") == 2);
        backend.IsFocused = true;
        w.Frames(1);
        Assert.Equal(42u, await service.Closed.Reader.ReadAsync().AsTask().WaitAsync(Patience));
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

    [Fact]
    public async Task Another_launch_finds_the_game_by_its_folders_name_and_asks_it_to_come_forward()
    {
        using var bus = await PrivateBus.StartAsync();
        string name = SessionBus.NameFor("/tmp/quorvex-profile", "/home/p/.local/share/Quorvex");
        Assert.Equal(AppInfo.AppId, SessionBus.NameFor("/home/p/.local/share/Quorvex/", "/home/p/.local/share/Quorvex"));
        Assert.Matches(@"^io\.github\.quorvex\.Quorvex\.Data[0-9a-f]{16}$", name);

        Assert.False(AppBus.TryActivate(bus.Address, name, null, out var error));
        Assert.Contains("no game owns", error, StringComparison.Ordinal);

        using var w = new ShellWorld();
        using var owner = AppBus.Start(bus.Address, name);
        w.Services.AppBus = owner;
        Assert.True(await owner.Owned.WaitAsync(Patience));

        Assert.True(AppBus.TryActivate(bus.Address, name, "launcher-1_TIME42", out error), error);
        RunUntil(w, () => ((HeadlessBackend)w.Host.Backend).Presented == 1);
        Assert.Equal(1, w.Log.Count("another launch asked for the window"));

        // Only Activate is answered; the name's second owner gets nothing.
        using var rival = AppBus.Start(bus.Address, name);
        Assert.False(await rival.Owned.WaitAsync(Patience));
        Assert.True(rival.TryTakeReport(out var line));
        Assert.Contains("is taken", line, StringComparison.Ordinal);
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

    /// <summary>What a Notify call carried; the hints as "key=value" in key order.</summary>
    private sealed record Notified(string App, string Icon, string Summary, string Body, string[] Actions, string Hints)
    {
        public bool Equals(Notified? other) => other != null && (App, Icon, Summary, Body, Hints) == (other.App, other.Icon, other.Summary, other.Body, other.Hints)
            && Actions.SequenceEqual(other.Actions);

        public override int GetHashCode() => HashCode.Combine(App, Summary, Body);
    }

    /// <summary>The notification service's methods the game calls; every bubble gets id 42.</summary>
    private sealed class FakeNotifications : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;

        private FakeNotifications(DBusConnection connection) => _connection = connection;

        public System.Threading.Channels.Channel<Notified> Received { get; } = System.Threading.Channels.Channel.CreateUnbounded<Notified>();

        public System.Threading.Channels.Channel<uint> Closed { get; } = System.Threading.Channels.Channel.CreateUnbounded<uint>();

        public string Path => DBusNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public static async Task<FakeNotifications> StartAsync(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new FakeNotifications(connection);
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync(DBusNotifier.Service, RequestNameOptions.Default);
            return service;
        }

        /// <summary>Sends one of the service's signals from <paramref name="connection"/>.</summary>
        public static void Emit(DBusConnection connection, string member, uint id, string action)
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteSignalHeader(null, DBusNotifier.ObjectPath, DBusNotifier.Service, member, "us");
            writer.WriteUInt32(id);
            writer.WriteString(action);
            connection.TrySendMessage(writer.CreateMessage());
        }

        public void Emit(string member, uint id, string action) => Emit(_connection, member, id, action);

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString == DBusNotifier.Service && request.MemberAsString == "CloseNotification" && request.SignatureAsString == "u")
            {
                Closed.Writer.TryWrite(request.GetBodyReader().ReadUInt32());
                using var empty = context.CreateReplyWriter(null);
                context.Reply(empty.CreateMessage());
                return default;
            }

            if (request.InterfaceAsString != DBusNotifier.Service || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            string icon = reader.ReadString();
            string title = reader.ReadString();
            string body = reader.ReadString();
            string[] actions = reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryOfStringToVariantValue();
            string hintText = string.Join(' ', hints.OrderBy(h => h.Key, StringComparer.Ordinal).Select(h => h.Key + "=" + (h.Key == "urgency" ? h.Value.GetByte().ToString(System.Globalization.CultureInfo.InvariantCulture) : h.Value.GetString())));
            using (var writer = context.CreateReplyWriter("u"))
            {
                writer.WriteUInt32(42);
                context.Reply(writer.CreateMessage());
            }

            Received.Writer.TryWrite(new Notified(app, icon, title, body, actions, hintText));
            return default;
        }

        public void Dispose() => _connection.Dispose();
    }
}
