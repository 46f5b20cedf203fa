using System.Collections.Concurrent;
using System.Threading.Channels;
using Quorvex.Services.Reminders;
using Tmds.DBus.Protocol;

namespace Quorvex.Services.Desktop;

/// <summary>
/// Sends reminders to the desktop's notification service on the session bus. A worker task owns
/// the connection, made on the first send and made again after a failure; the frame loop only
/// queues. A bus or service that is missing is reported once, until a send gets through again.
/// The bubbles shown are remembered with the service that showed them: a click on one (its
/// default action) asks for the game's window, and the player's return closes them.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier
{
    public const string Service = DesktopNotifications.Service;
    public const string ObjectPath = DesktopNotifications.ObjectPath;

    private readonly string? _address;
    private readonly string _appName;
    private readonly string _icon;
    private readonly Channel<DesktopNotifications.Bubble?> _outbox =
        Channel.CreateUnbounded<DesktopNotifications.Bubble?>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });

    private readonly ConcurrentQueue<string> _reports = new();
    private readonly ConcurrentDictionary<uint, string> _shown = new();
    private Task? _worker;
    private int _sent;
    private int _activations;

    /// <param name="address">The bus address; null for the session bus of the environment.</param>
    /// <param name="appName">The application name the service shows with the notification.</param>
    /// <param name="icon">The icon's name or the path of a picture (<see cref="AppIcon"/>).</param>
    public DBusNotifier(string? address, string appName, string icon = "")
    {
        _address = address;
        _appName = appName;
        _icon = icon;
    }

    /// <summary>The label of the default action, read on the main thread at each send.</summary>
    public Func<string>? OpenLabel { get; set; }

    /// <summary>Reminders the service accepted (worker side; for tests).</summary>
    public int Sent => Volatile.Read(ref _sent);

    /// <summary>The ids of the bubbles on screen (worker side; for tests).</summary>
    public ICollection<uint> Shown => _shown.Keys;

    public void Send(string title, string message)
    {
        _worker ??= Task.Run(RunAsync);
        _outbox.Writer.TryWrite(new DesktopNotifications.Bubble(_appName, _icon, title, message, OpenLabel?.Invoke() ?? "Play"));
    }

    public void CloseShown()
    {
        if (_worker != null)
        {
            _outbox.Writer.TryWrite(null);
        }
    }

    public bool TakeActivation() => Interlocked.Exchange(ref _activations, 0) > 0;

    public bool TryTakeReport(out string line) => _reports.TryDequeue(out line!);

    /// <summary>Stops taking reminders; one in flight may still finish on the worker.</summary>
    public void Dispose() => _outbox.Writer.TryComplete();

    private async Task RunAsync()
    {
        DBusConnection? connection = null;
        bool failing = false;
        try
        {
            // A null request closes the bubbles shown.
            await foreach (var request in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (request == null && _shown.IsEmpty)
                    {
                        continue;
                    }

                    string address = SessionBus.Address(_address)
                        ?? throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                    if (connection == null)
                    {
                        connection = await SessionBus.ConnectAsync(address).ConfigureAwait(false);
                        await DesktopNotifications.WatchAsync(connection, OnSignal).ConfigureAwait(false);
                    }

                    if (request is { } b)
                    {
                        var shown = await DesktopNotifications.NotifyAsync(connection, b).ConfigureAwait(false);
                        _shown[shown.Id] = shown.Service;
                        Interlocked.Increment(ref _sent);
                        _reports.Enqueue($"reminder handed to the desktop (notification {shown.Id})");
                    }
                    else
                    {
                        await CloseAllAsync(connection).ConfigureAwait(false);
                    }

                    failing = false;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    connection?.Dispose();
                    connection = null;
                    _shown.Clear();
                    if (!failing)
                    {
                        failing = true;
                        _reports.Enqueue("reminders: the desktop's notification service cannot be reached (" + SessionBus.Describe(e) + "); the game goes on without it");
                    }
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private async Task CloseAllAsync(DBusConnection connection)
    {
        int closed = 0;
        foreach (var id in _shown.Keys)
        {
            if (_shown.TryRemove(id, out _))
            {
                await DesktopNotifications.CloseAsync(connection, id).ConfigureAwait(false);
                closed++;
            }
        }

        if (closed > 0)
        {
            _reports.Enqueue($"reminders: {closed} bubble(s) closed, the player is back");
        }
    }

    /// <summary>Only the service that showed a bubble speaks for it; a click opens the game.</summary>
    private void OnSignal(DesktopNotifications.Signal signal)
    {
        if (!_shown.TryGetValue(signal.Id, out var service) || service != signal.Sender)
        {
            return;
        }

        if (signal.Action == null)
        {
            _shown.TryRemove(signal.Id, out _);
        }
        else if (signal.Action == DesktopNotifications.DefaultAction)
        {
            _shown.TryRemove(signal.Id, out _);
            Interlocked.Increment(ref _activations);
        }
    }
}
