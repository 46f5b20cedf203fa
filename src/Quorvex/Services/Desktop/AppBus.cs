using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Quorvex.Services.Desktop;

/// <summary>
/// The running game's name on the session bus. Another launch of the game (or a reminder's click
/// while the game runs) finds it there and calls <c>org.freedesktop.Application.Activate</c>; the
/// call is obeyed only when the bus vouches that the caller runs as the same user, and the window
/// is then brought forward on the main thread. A worker owns the connection; nothing here blocks
/// the frame loop.
/// </summary>
public sealed class AppBus : IDisposable
{
    private readonly ConcurrentQueue<string> _reports = new();
    private readonly CancellationTokenSource _stop = new();
    private int _activations;
    private DBusConnection? _connection;

    private AppBus(string name)
    {
        Name = name;
    }

    /// <summary>The well-known name asked for.</summary>
    public string Name { get; }

    /// <summary>Set once the name is ours (worker side; for tests).</summary>
    public Task<bool> Owned { get; private set; } = Task.FromResult(false);

    /// <summary>Connects to the bus at <paramref name="address"/> (null: the session's) and asks
    /// for <paramref name="name"/> in the background.</summary>
    public static AppBus Start(string? address, string name)
    {
        var bus = new AppBus(name);

        // The bus's answers complete on the connection's reading loop: whoever waits for this
        // must not go on there.
        var owned = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        bus.Owned = owned.Task;
        _ = Task.Run(async () => owned.SetResult(await bus.RunAsync(address).ConfigureAwait(false)));
        return bus;
    }

    /// <summary>Whether another launch asked for the window since the last call (main thread).</summary>
    public bool TakeActivation() => Interlocked.Exchange(ref _activations, 0) > 0;

    public bool TryTakeReport(out string line) => _reports.TryDequeue(out line!);

    /// <summary>
    /// Asks the game that owns <paramref name="name"/> to come forward, passing the launcher's
    /// startup id on; false, with the reason, when there is no bus, nobody owns the name or the call fails.
    /// </summary>
    public static bool TryActivate(string? address, string name, string? startupId, out string? error)
    {
        string? bus = SessionBus.Address(address);
        if (bus == null)
        {
            error = "no session bus";
            return false;
        }

        try
        {
            Task.Run(async () =>
            {
                using var connection = await SessionBus.ConnectAsync(bus).ConfigureAwait(false);
                if (await SessionBus.OwnerOfAsync(connection, name).ConfigureAwait(false) == null)
                {
                    throw new InvalidOperationException("no game owns " + name);
                }

                await SessionBus.ActivateAsync(connection, name, startupId).ConfigureAwait(false);
            }).GetAwaiter().GetResult();
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = SessionBus.Describe(e);
            return false;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        Interlocked.Exchange(ref _connection, null)?.Dispose();
    }

    private async Task<bool> RunAsync(string? address)
    {
        string? bus = SessionBus.Address(address);
        if (bus == null)
        {
            _reports.Enqueue("desktop: no session bus; another launch cannot bring this window forward");
            return false;
        }

        try
        {
            var connection = await SessionBus.ConnectAsync(bus).ConfigureAwait(false);
            if (Interlocked.CompareExchange(ref _connection, connection, null) != null || _stop.IsCancellationRequested)
            {
                connection.Dispose();
                return false;
            }

            connection.AddMethodHandler(new Handler(this));
            if (!await connection.TryRequestNameAsync(Name, RequestNameOptions.None).WaitAsync(SessionBus.CallTimeout).ConfigureAwait(false))
            {
                _reports.Enqueue($"desktop: the bus name {Name} is taken; another launch cannot bring this window forward");
                return false;
            }

            _reports.Enqueue($"desktop: owns {Name} on the session bus");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _reports.Enqueue("desktop: the session bus cannot be used (" + SessionBus.Describe(e) + "); another launch cannot bring this window forward");
            return false;
        }
    }

    /// <summary>The application interface on the name's object; Activate is all the game answers.</summary>
    private sealed class Handler(AppBus owner) : IPathMethodHandler
    {
        public string Path => SessionBus.ObjectPathOf(owner.Name);

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != SessionBus.ApplicationInterface || request.MemberAsString != "Activate" || request.SignatureAsString != "a{sv}")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            // Asking the bus who the caller is needs the connection to read on: the answer is
            // given after this handler has returned.
            string sender = request.SenderAsString ?? string.Empty;
            context.DisposesAsynchronously = true;
            _ = Task.Run(() => AnswerAsync(context, sender));
            return default;
        }

        private async Task AnswerAsync(MethodContext context, string sender)
        {
            using (context)
            {
                if (owner._connection is not { } connection || !await SessionBus.IsSameUserAsync(connection, sender).ConfigureAwait(false))
                {
                    owner._reports.Enqueue($"desktop: an activation from {sender}, which does not run as this user, was refused");
                    context.ReplyError("org.freedesktop.DBus.Error.AccessDenied", "only the same user may bring the game forward");
                    return;
                }

                Interlocked.Increment(ref owner._activations);
                owner._reports.Enqueue("desktop: another launch asked for the window");
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
            }
        }
    }
}
