using System.Collections.Concurrent;
using System.Threading.Channels;
using Quorvex.Services.Reminders;
using Tmds.DBus.Protocol;

namespace Quorvex.Services.Desktop;

/// <summary>
/// Sends reminders to the desktop's notification service on the session bus
/// (org.freedesktop.Notifications.Notify). A worker task owns the connection, made on the first
/// send and made again after a failure; the frame loop only queues. A bus or service that is
/// missing is reported once, until a send gets through again.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>Seconds a call may take before the service counts as not answering.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly string? _address;
    private readonly string _appName;
    private readonly Channel<(string Title, string Message)> _outbox =
        Channel.CreateUnbounded<(string, string)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });

    private readonly ConcurrentQueue<string> _reports = new();
    private Task? _worker;

    /// <param name="address">The bus address; null for the session bus of the environment.</param>
    /// <param name="appName">The application name the service shows with the notification.</param>
    public DBusNotifier(string? address, string appName)
    {
        _address = address;
        _appName = appName;
    }

    /// <summary>Reminders the service accepted (worker side; for tests).</summary>
    public int Sent => Volatile.Read(ref _sent);

    public void Send(string title, string message)
    {
        _worker ??= Task.Run(RunAsync);
        _outbox.Writer.TryWrite((title, message));
    }

    public bool TryTakeReport(out string line) => _reports.TryDequeue(out line!);

    /// <summary>Stops taking reminders; one in flight may still finish on the worker.</summary>
    public void Dispose() => _outbox.Writer.TryComplete();

    private int _sent;

    private async Task RunAsync()
    {
        DBusConnection? connection = null;
        bool failing = false;
        try
        {
            await foreach (var (title, message) in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    string address = _address ?? DBusAddress.Session
                        ?? throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                    if (connection == null)
                    {
                        connection = new DBusConnection(address);
                        await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
                    }

                    uint id = await NotifyAsync(connection, title, message).WaitAsync(CallTimeout).ConfigureAwait(false);
                    Interlocked.Increment(ref _sent);
                    _reports.Enqueue($"reminder handed to the desktop (notification {id})");
                    failing = false;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    connection?.Dispose();
                    connection = null;
                    if (!failing)
                    {
                        failing = true;
                        _reports.Enqueue("reminders: the desktop's notification service cannot be reached (" + Describe(e) + "); the game goes on without it");
                    }
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private Task<uint> NotifyAsync(DBusConnection connection, string title, string message)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(_appName);
            writer.WriteUInt32(0);
            writer.WriteString(string.Empty);
            writer.WriteString(title);
            writer.WriteString(message);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            buffer = writer.CreateMessage();
        }

        return connection.CallMethodAsync(buffer, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null);
    }

    private static string Describe(Exception e) => e switch
    {
        DBusErrorReplyException reply => reply.ErrorName,
        TimeoutException => "no answer within " + CallTimeout.TotalSeconds + " s",
        _ => e.Message.Length <= 160 ? e.Message : e.Message[..160],
    };
}
