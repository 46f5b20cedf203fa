using System.Runtime.InteropServices;

namespace Quorvex.Storage;

/// <summary>What a start may do with its data folder.</summary>
public enum DataFolderAccess
{
    /// <summary>The lock is held and the folder can be written: progress is stored.</summary>
    Writable,

    /// <summary>Another running game holds the lock: nothing in the folder may be touched.</summary>
    HeldElsewhere,

    /// <summary>The folder cannot be made, locked or written: nothing is stored this run.</summary>
    Unwritable,
}

/// <summary>
/// The running game's claim on its data folder: an exclusive <c>flock</c> on a lock file held open
/// for the whole run. The operating system lets go of it when the process ends, however it ends, so
/// a killed game never leaves a stale lock behind. Two games on one folder would each hand out
/// event ids and overwrite each other's progress.
/// <para>
/// The file is created or opened in one call and then locked, and only the lock's own answer
/// (EWOULDBLOCK) means "another game has it": checking for the file first lets two games started
/// together both believe they made it. Any other failure is the folder's, and is said as such.
/// </para>
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "quorvex.lock";

    private const int OpenReadOnly = 0;
    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenNoTerminal = 0x100;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int AccessWrite = 2;

    private const int ErrorPermission = 1;
    private const int ErrorInterrupted = 4;
    private const int ErrorAgain = 11;
    private const int ErrorAccess = 13;
    private const int ErrorReadOnlyFileSystem = 30;

    private int _fd;
    private FileStream? _managed;

    private DataFolderLock(int fd, string path)
    {
        _fd = fd;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Makes <paramref name="folder"/> if needed and takes its lock. <see cref="DataFolderAccess.Writable"/>
    /// comes with the lock; <see cref="DataFolderAccess.Unwritable"/> may come with it (a read-only
    /// folder whose lock file exists can still be locked, so that a second game is still told) or
    /// without; <see cref="DataFolderAccess.HeldElsewhere"/> never, and then nothing in the folder
    /// was changed. <paramref name="problem"/> says what is true in one phrase for the last two.
    /// </summary>
    public static DataFolderAccess TryAcquire(string folder, out DataFolderLock? folderLock, out string? problem)
    {
        folderLock = null;
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return TryAcquireManaged(folder, out folderLock, out problem);
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {folder} cannot be made: {e.Message}";
            return DataFolderAccess.Unwritable;
        }

        string path = System.IO.Path.Combine(folder, FileName);
        int fd = Open(path, OpenReadWrite | OpenCreate | OpenNoTerminal | OpenCloseOnExec, Convert.ToInt32("644", 8));
        int openError = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (fd < 0 && openError is ErrorAccess or ErrorPermission or ErrorReadOnlyFileSystem)
        {
            // A lock file that exists in a folder that cannot be written still takes a lock.
            fd = Open(path, OpenReadOnly | OpenNoTerminal | OpenCloseOnExec, 0);
        }

        if (fd < 0)
        {
            problem = FolderProblem(folder, openError) ?? $"the lock file {path} cannot be opened: {Message(openError)}";
            return DataFolderAccess.Unwritable;
        }

        int rc;
        do
        {
            rc = Flock(fd, LockExclusive | LockNonBlocking);
        }
        while (rc != 0 && Marshal.GetLastPInvokeError() == ErrorInterrupted);

        if (rc != 0)
        {
            int lockError = Marshal.GetLastPInvokeError();
            Close(fd);
            if (lockError == ErrorAgain)
            {
                return DataFolderAccess.HeldElsewhere;
            }

            problem = $"the lock file {path} cannot be locked: {Message(lockError)}";
            return DataFolderAccess.Unwritable;
        }

        folderLock = new DataFolderLock(fd, path);
        if (Access(folder, AccessWrite) != 0)
        {
            problem = FolderProblem(folder, Marshal.GetLastPInvokeError()) ?? $"the data folder {folder} cannot be written";
            return DataFolderAccess.Unwritable;
        }

        return DataFolderAccess.Writable;
    }

    public void Dispose()
    {
        int fd = Interlocked.Exchange(ref _fd, -1);
        if (fd >= 0)
        {
            Close(fd);
        }

        _managed?.Dispose();
    }

    private static string? FolderProblem(string folder, int error) => error switch
    {
        ErrorReadOnlyFileSystem => $"the data folder {folder} is read-only",
        ErrorAccess or ErrorPermission => $"the data folder {folder} cannot be written: {Message(error)}",
        _ => null,
    };

    private static string Message(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>Elsewhere a file opened without sharing is the lock; .NET says which failure is a sharing one.</summary>
    private static DataFolderAccess TryAcquireManaged(string folder, out DataFolderLock? folderLock, out string? problem)
    {
        folderLock = null;
        problem = OperatingSystem.IsWindows() ? WindowsPaths.TooLong(folder) : null;
        if (problem != null)
        {
            return DataFolderAccess.Unwritable;
        }

        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            folderLock = new DataFolderLock(-1, path) { _managed = file };
            return DataFolderAccess.Writable;
        }
        catch (IOException e) when (e.HResult == unchecked((int)0x80070020))
        {
            return DataFolderAccess.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {folder} cannot be written: {e.Message}";
            return DataFolderAccess.Unwritable;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
