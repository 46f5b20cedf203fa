using System.Diagnostics;
using Quorvex.Tests.Support;
using Tmds.DBus.Protocol;

namespace Quorvex.Tests.Window;

/// <summary>
/// A desktop session of a test's own: a private session bus and, on it, a real notification
/// daemon (dunst) drawing on the given display, with the test's own connection to ask the daemon
/// what it shows and to act on its bubbles as a player would.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly PrivateBus _bus;
    private readonly Process _dunst;

    private DesktopSession(PrivateBus bus, Process dunst, DBusConnection connection)
    {
        _bus = bus;
        _dunst = dunst;
        Connection = connection;
    }

    public string Address => _bus.Address;

    public DBusConnection Connection { get; }

    public static async Task<DesktopSession> StartAsync(string display)
    {
        string? dunst = PrivateBus.Find("dunst");
        Assert.True(dunst != null, "dunst is not installed: apt-get install dunst (the reminder tests show bubbles through a real notification daemon)");
        var bus = await PrivateBus.StartAsync();
        string config = Path.Combine(bus.Folder, "dunstrc");
        File.WriteAllText(config, "[global]\n");
        var start = new ProcessStartInfo(dunst!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-conf");
        start.ArgumentList.Add(config);
        start.Environment["DISPLAY"] = display;
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var connection = new DBusConnection(bus.Address);
        await connection.ConnectAsync();
        var session = new DesktopSession(bus, process, connection);
        await session.UntilAsync(async () => await Quorvex.Services.Desktop.SessionBus.OwnerOfAsync(connection, "org.freedesktop.Notifications") != null, "dunst did not take the notification service's name");
        return session;
    }

    /// <summary>How many bubbles the daemon shows now.</summary>
    public async Task<uint> DisplayedAsync()
    {
        MessageBuffer buffer;
        using (var writer = Connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.DBus.Properties", "Get", "ss", MessageFlags.None);
            writer.WriteString("org.dunstproject.cmd0");
            writer.WriteString("displayedLength");
            buffer = writer.CreateMessage();
        }

        return await Connection.CallMethodAsync(buffer, static (Message m, object? _) => m.GetBodyReader().ReadVariantValue().GetUInt32(), null);
    }

    /// <summary>Calls one of the daemon's own commands (what dunstctl does).</summary>
    public async Task CommandAsync(string member, uint? number = null)
    {
        MessageBuffer buffer;
        using (var writer = Connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.dunstproject.cmd0", member, number == null ? null : "u", MessageFlags.None);
            if (number is { } n)
            {
                writer.WriteUInt32(n);
            }

            buffer = writer.CreateMessage();
        }

        await Connection.CallMethodAsync(buffer);
    }

    /// <summary>What the daemon received of every bubble closed so far: its history, newest first.</summary>
    public async Task<List<Dictionary<string, string>>> HistoryAsync()
    {
        MessageBuffer buffer;
        using (var writer = Connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.dunstproject.cmd0", "NotificationListHistory", null, MessageFlags.None);
            buffer = writer.CreateMessage();
        }

        return await Connection.CallMethodAsync(buffer, static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            var list = new List<Dictionary<string, string>>();
            var end = reader.ReadArrayStart(DBusType.Array);
            while (reader.HasNext(end))
            {
                list.Add(reader.ReadDictionaryOfStringToVariantValue().ToDictionary(e => e.Key, e => e.Value.Type == VariantValueType.String ? e.Value.GetString() : e.Value.ToString()));
            }

            return list;
        }, null);
    }

    /// <summary>Waits for <paramref name="done"/>, bounded by the bus's patience.</summary>
    public async Task UntilAsync(Func<Task<bool>> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!await done())
        {
            Assert.True(watch.Elapsed < PrivateBus.Patience, what);
            await Task.Delay(50);
        }
    }

    public void Dispose()
    {
        Connection.Dispose();
        try
        {
            _dunst.Kill();
            _dunst.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _dunst.Dispose();
        _bus.Dispose();
    }
}
