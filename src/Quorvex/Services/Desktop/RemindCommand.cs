using System.Threading.Channels;
using Quorvex.Engine;
using Quorvex.Engine.Resources;
using Quorvex.Services.Language;
using Quorvex.Services.Reminders;
using Tmds.DBus.Protocol;

namespace Quorvex.Services.Desktop;

/// <summary>
/// The "remind" command that a reminder handed to the session runs when it falls due: it shows
/// the reminder's bubble without opening a window and stays until the bubble is done with. A
/// click on it brings the running game forward, or says that the game is to be started; the
/// game's coming back (its name appearing on the bus) closes the bubble, as does a long wait.
/// </summary>
public static class RemindCommand
{
    /// <summary>A bubble nobody answered is closed after this, so that no dead one is left.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(30);

    public const int Shown = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;

    /// <summary>What the bubble came to.</summary>
    public enum Outcome
    {
        /// <summary>Closed, answered by the running game or not shown at all: nothing more to do.</summary>
        Done,

        /// <summary>Clicked while no game runs: the caller starts it.</summary>
        StartGame,
    }

    /// <summary>
    /// Shows reminder <paramref name="kind"/> in <paramref name="language"/> for the game of
    /// <paramref name="gameName"/> and waits for its end; the exit code (0 shown, 1 not, 2 bad
    /// arguments) and what is left to do. Every line goes to <paramref name="error"/>.
    /// </summary>
    public static int Run(string kind, string language, string gameName, string? address, TextWriter error, out Outcome outcome, TimeSpan? patience = null)
    {
        outcome = Outcome.Done;
        if (!ReminderTexts.IsKind(kind) || SystemLocale.LanguageOf(language) != language)
        {
            error.WriteLine($"quorvex remind: unknown reminder {Log.Quote(kind, 20)} or language {Log.Quote(language, 20)}");
            return BadArguments;
        }

        var log = new Log { ToStandardError = false };
        log.AddSink(line => error.WriteLine("quorvex remind: " + line));
        var resources = ResourceStore.Packaged(log);
        var text = new Localization(resources, [language], log);
        var bubble = new DesktopNotifications.Bubble("Quorvex", AppIcon.For(resources.Root), ReminderTexts.Title(kind, text, "Quorvex"),
            ReminderTexts.Message(kind, text), text.Get("REMINDER_OPEN", "Play"));
        string? bus = SessionBus.Address(address);
        if (bus == null)
        {
            error.WriteLine("quorvex remind: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); the reminder is not shown");
            return Failed;
        }

        try
        {
            outcome = Task.Run(() => ShowAsync(bus, bubble, gameName, patience ?? Patience, error)).GetAwaiter().GetResult();
            return Shown;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine("quorvex remind: the desktop's notification service cannot be reached (" + SessionBus.Describe(e) + ")");
            return Failed;
        }
    }

    private enum Happening
    {
        Other,
        Clicked,
        Closed,
        GameCame,
    }

    private static async Task<Outcome> ShowAsync(string address, DesktopNotifications.Bubble bubble, string gameName, TimeSpan patience, TextWriter error)
    {
        using var connection = await SessionBus.ConnectAsync(address).ConfigureAwait(false);
        var happenings = Channel.CreateUnbounded<(string Sender, uint Id, Happening What)>();

        // Watched before anything is shown: a signal that comes at once must not be missed.
        using var signals = await DesktopNotifications.WatchAsync(connection, s =>
            happenings.Writer.TryWrite((s.Sender, s.Id, s.Action == null ? Happening.Closed : s.Action == DesktopNotifications.DefaultAction ? Happening.Clicked : Happening.Other))).ConfigureAwait(false);
        using var owners = await WatchGameAsync(connection, gameName, () => happenings.Writer.TryWrite(("org.freedesktop.DBus", 0, Happening.GameCame))).ConfigureAwait(false);

        if (await SessionBus.OwnerOfAsync(connection, gameName).ConfigureAwait(false) != null)
        {
            error.WriteLine("quorvex remind: the game is running; no bubble shown");
            return Outcome.Done;
        }

        var shown = await DesktopNotifications.NotifyAsync(connection, bubble).ConfigureAwait(false);
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            while (true)
            {
                var (sender, id, what) = await happenings.Reader.ReadAsync(timeout.Token).ConfigureAwait(false);
                if (what == Happening.GameCame)
                {
                    await DesktopNotifications.CloseAsync(connection, shown.Id).ConfigureAwait(false);
                    return Outcome.Done;
                }

                // Only the service that showed the bubble speaks for it.
                if (sender != shown.Service || id != shown.Id)
                {
                    continue;
                }

                if (what == Happening.Closed)
                {
                    return Outcome.Done;
                }

                if (what == Happening.Clicked)
                {
                    return await OpenGameAsync(connection, gameName, error).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            await DesktopNotifications.CloseAsync(connection, shown.Id).ConfigureAwait(false);
            return Outcome.Done;
        }
    }

    /// <summary>A click: the running game comes forward, or the caller is to start it.</summary>
    private static async Task<Outcome> OpenGameAsync(DBusConnection connection, string gameName, TextWriter error)
    {
        if (await SessionBus.OwnerOfAsync(connection, gameName).ConfigureAwait(false) == null)
        {
            return Outcome.StartGame;
        }

        await SessionBus.ActivateAsync(connection, gameName, null).ConfigureAwait(false);
        error.WriteLine("quorvex remind: the running game was asked to come forward");
        return Outcome.Done;
    }

    /// <summary>Calls <paramref name="came"/> when <paramref name="gameName"/> gets an owner, as
    /// the bus itself announces it.</summary>
    private static ValueTask<IDisposable> WatchGameAsync(DBusConnection connection, string gameName, Action came)
    {
        var rule = new MatchRule
        {
            Type = MessageType.Signal,
            Sender = "org.freedesktop.DBus",
            Interface = "org.freedesktop.DBus",
            Member = "NameOwnerChanged",
            Arg0 = gameName,
        };
        return connection.AddMatchAsync(rule,
            static (Message m, object? name) =>
            {
                if (m.SignatureAsString != "sss")
                {
                    return false;
                }

                var reader = m.GetBodyReader();
                string changed = reader.ReadString();
                reader.ReadString();
                return changed == (string)name! && reader.ReadString().Length > 0;
            },
            n =>
            {
                if (n.HasValue && n.Value)
                {
                    came();
                }
            },
            emitOnCapturedContext: false, ObserverFlags.None, gameName);
    }
}
