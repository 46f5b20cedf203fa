using Quorvex.Engine;
using Tmds.DBus.Protocol;

namespace Quorvex.Services.Desktop;

/// <summary>
/// The desktop's notification service (org.freedesktop.Notifications) as the game speaks to it:
/// a reminder bubble with the game's icon, its desktop entry, normal urgency, a reminder category
/// and a default action that opens the game; closing a bubble; and the service's signals, taken
/// only from the service that showed the bubble.
/// </summary>
public static class DesktopNotifications
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>No standard category fits a game's reminder: the notification rules ask for an
    /// "x-vendor.class" name then.</summary>
    public const string Category = "x-quorvex.reminder";

    /// <summary>The action a click on the bubble itself invokes.</summary>
    public const string DefaultAction = "default";

    /// <summary>Normal urgency (0 low, 1 normal, 2 critical).</summary>
    public const byte NormalUrgency = 1;

    /// <summary>What a bubble shows.</summary>
    public readonly record struct Bubble(string AppName, string Icon, string Summary, string Body, string OpenLabel);

    /// <summary>A bubble on screen: its id and the unique bus name of the service that showed it.</summary>
    public readonly record struct Shown(uint Id, string Service);

    /// <summary>A signal of the service: an action invoked on a bubble (<see cref="Action"/> set) or the bubble closed.</summary>
    public readonly record struct Signal(string Sender, uint Id, string? Action);

    /// <summary>Shows a bubble; its id and who showed it.</summary>
    public static Task<Shown> NotifyAsync(DBusConnection connection, Bubble bubble)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(bubble.AppName);
            writer.WriteUInt32(0);
            writer.WriteString(bubble.Icon);
            writer.WriteString(bubble.Summary);
            writer.WriteString(bubble.Body);
            writer.WriteArray(new[] { DefaultAction, bubble.OpenLabel });
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("desktop-entry");
            writer.WriteVariantString(AppInfo.AppId);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(NormalUrgency);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("category");
            writer.WriteVariantString(Category);
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            buffer = writer.CreateMessage();
        }

        return connection.CallMethodAsync(buffer, static (Message reply, object? _) => new Shown(reply.GetBodyReader().ReadUInt32(), reply.SenderAsString ?? string.Empty), null)
            .WaitAsync(SessionBus.CallTimeout);
    }

    /// <summary>Closes a bubble the game showed.</summary>
    public static Task CloseAsync(DBusConnection connection, uint id)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(id);
            buffer = writer.CreateMessage();
        }

        return connection.CallMethodAsync(buffer).WaitAsync(SessionBus.CallTimeout);
    }

    /// <summary>
    /// Hands every ActionInvoked and NotificationClosed signal to <paramref name="handler"/>, on a
    /// worker thread, with its sender: the caller obeys only the service that showed the bubble.
    /// </summary>
    public static ValueTask<IDisposable> WatchAsync(DBusConnection connection, Action<Signal> handler)
    {
        var rule = new MatchRule { Type = MessageType.Signal, Interface = Service, Path = ObjectPath };
        return connection.AddMatchAsync(rule, static (Message m, object? _) => Read(m),
            n =>
            {
                if (n.HasValue && n.Value.Id != 0)
                {
                    handler(n.Value);
                }
            },
            emitOnCapturedContext: false, ObserverFlags.None, null);
    }

    private static Signal Read(Message m)
    {
        string sender = m.SenderAsString ?? string.Empty;
        var reader = m.GetBodyReader();
        return (m.MemberAsString, m.SignatureAsString) switch
        {
            ("ActionInvoked", "us") => new Signal(sender, reader.ReadUInt32(), reader.ReadString()),
            ("NotificationClosed", "uu") => new Signal(sender, reader.ReadUInt32(), null),
            _ => default,
        };
    }
}
