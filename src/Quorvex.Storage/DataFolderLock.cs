namespace Quorvex.Storage;

/// <summary>
/// The running game's claim on its data folder: a lock file held open without sharing for the
/// whole run. The operating system lets go of it when the process ends, however it ends, so a
/// killed game never leaves a stale lock behind. Two games on one folder would each hand out
/// event ids and overwrite each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quorvex.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist). Returns null when it cannot:
    /// <paramref name="heldElsewhere"/> tells whether another process holds it, and then nothing
    /// in the folder was changed; otherwise <paramref name="error"/> says what went wrong.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere, out string? error)
    {
        heldElsewhere = false;
        string path = Path.Combine(folder, FileName);
        bool existed = File.Exists(path);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            error = null;
            return new DataFolderLock(file);
        }
        catch (IOException e) when (existed)
        {
            heldElsewhere = true;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot lock data folder '{folder}': {e.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
