namespace Quorvex.Storage;

/// <summary>
/// A run's standing with its data folder, taken once before anything in the folder is opened: the
/// folder's lock (when it could be had) and whether the run may write there. Disposing lets go of
/// the lock; do it after the database is closed, so that no second game opens it in between.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    private readonly DataFolderLock? _lock;

    private DataFolderClaim(string folder, DataFolderAccess access, DataFolderLock? folderLock, string? problem)
    {
        Folder = folder;
        Access = access;
        _lock = folderLock;
        Problem = problem;
    }

    public string Folder { get; }

    public DataFolderAccess Access { get; }

    /// <summary>Whether the run holds the lock and may store its progress.</summary>
    public bool IsWritable => Access == DataFolderAccess.Writable;

    /// <summary>Why the folder cannot be written, in one phrase ("the data folder … is read-only"); null when it can.</summary>
    public string? Problem { get; }

    public static DataFolderClaim Take(string folder)
    {
        string full = Path.GetFullPath(folder);
        var access = DataFolderLock.TryAcquire(full, out var folderLock, out var problem);
        return new DataFolderClaim(full, access, folderLock, problem);
    }

    public void Dispose() => _lock?.Dispose();
}
