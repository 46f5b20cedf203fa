using System.Text;

namespace Quorvex.Storage;

/// <summary>
/// Writes files so that a kill or a full disk never leaves half a file: the bytes go to a temporary
/// file in the same folder, are synced to disk, read back and compared, and only then replace the
/// old file. The previous copy is kept beside it as "name.bak".
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Throws <see cref="IOException"/> (or an access error) when the file could not be written;
    /// the old file is then untouched.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            byte[] back = File.ReadAllBytes(tmp);
            if (!bytes.SequenceEqual(back))
            {
                throw new IOException($"read-back of {tmp} differs from what was written");
            }

            if (File.Exists(full))
            {
                File.Replace(tmp, full, full + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmp, full);
            }
        }
        finally
        {
            if (File.Exists(tmp))
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (IOException)
                {
                    // A leftover temporary file is harmless; the real file is intact either way.
                }
            }
        }
    }

    /// <summary>Like <see cref="WriteAllBytes"/> but reports failure instead of throwing.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        try
        {
            WriteAllBytes(path, bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }
}
