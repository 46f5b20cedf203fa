using System.Runtime.InteropServices;
using System.Text;
using Quorvex.Engine;
using Tmds.DBus.Protocol;

namespace Quorvex.Services.Desktop;

/// <summary>
/// The few things the game asks of the session bus itself: its address, the game's own name on
/// it, and who a peer is. Every peer whose request the game obeys is checked first.
/// </summary>
public static class SessionBus
{
    /// <summary>The interface desktops use to bring a running application forward.</summary>
    public const string ApplicationInterface = "org.freedesktop.Application";

    /// <summary>How long a call may take before the peer counts as not answering.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The game's well-known name for a data folder: the app id for the player's usual folder, and
    /// a name of its own for any other, so that a game on a folder of its own (a test, a second
    /// profile) never answers for the player's.
    /// </summary>
    public static string NameFor(string dataFolder, string usualFolder)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        if (folder == Path.TrimEndingDirectorySeparator(Path.GetFullPath(usualFolder)))
        {
            return AppInfo.AppId;
        }

        byte[] hash = Quorvex.Storage.Sha256.Hash(Encoding.UTF8.GetBytes(folder));
        return AppInfo.AppId + ".Data" + Convert.ToHexStringLower(hash, 0, 8);
    }

    /// <summary>The object a well-known name's application interface is on: its dots as slashes.</summary>
    public static string ObjectPathOf(string name) => "/" + name.Replace('.', '/');

    /// <summary>The bus to use: the one given (tests), else the session's; null when there is none.</summary>
    public static string? Address(string? given) => given ?? DBusAddress.Session;

    /// <summary>Connects to <paramref name="address"/>, within the call timeout.</summary>
    public static async Task<DBusConnection> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The user id of the process behind a bus name, as the bus itself vouches for it.</summary>
    public static Task<uint> UnixUserOfAsync(DBusConnection connection, string name)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetConnectionUnixUser", "s", MessageFlags.None);
            writer.WriteString(name);
            buffer = writer.CreateMessage();
        }

        return connection.CallMethodAsync(buffer, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null).WaitAsync(CallTimeout);
    }

    /// <summary>Whether the peer behind <paramref name="sender"/> runs as this process's user.</summary>
    public static async Task<bool> IsSameUserAsync(DBusConnection connection, string sender)
    {
        if (string.IsNullOrEmpty(sender))
        {
            return false;
        }

        try
        {
            return await UnixUserOfAsync(connection, sender).ConfigureAwait(false) == CurrentUser();
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException)
        {
            return false;
        }
    }

    /// <summary>The unique name owning <paramref name="name"/>, or null when nobody does.</summary>
    public static async Task<string?> OwnerOfAsync(DBusConnection connection, string name)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetNameOwner", "s", MessageFlags.None);
            writer.WriteString(name);
            buffer = writer.CreateMessage();
        }

        try
        {
            return await connection.CallMethodAsync(buffer, static (Message reply, object? _) => reply.GetBodyReader().ReadString(), null)
                .WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.NameHasNoOwner")
        {
            return null;
        }
    }

    /// <summary>Asks the game that owns <paramref name="name"/> to bring its window forward,
    /// passing a launcher's startup id on when there is one.</summary>
    public static Task ActivateAsync(DBusConnection connection, string name, string? startupId)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(name, ObjectPathOf(name), ApplicationInterface, "Activate", "a{sv}", MessageFlags.None);
            var data = writer.WriteDictionaryStart();
            if (!string.IsNullOrEmpty(startupId))
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("desktop-startup-id");
                writer.WriteVariantString(startupId);
            }

            writer.WriteDictionaryEnd(data);
            buffer = writer.CreateMessage();
        }

        return connection.CallMethodAsync(buffer).WaitAsync(CallTimeout);
    }

    /// <summary>A failure in a few words for the log.</summary>
    public static string Describe(Exception e) => e switch
    {
        DBusErrorReplyException reply => reply.ErrorName,
        TimeoutException => "no answer within " + CallTimeout.TotalSeconds + " s",
        _ => e.Message.Length <= 160 ? e.Message : e.Message[..160],
    };

    public static uint CurrentUser() => OperatingSystem.IsWindows() ? 0 : GetUid();

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();
}
