using System.Globalization;
using System.Text;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The engine log kept on disk: one time-stamped line per message, written through at once so that
/// the lines before a crash or a kill are there to read. When the file passes
/// <see cref="MaxBytes"/> it becomes "name.1" (replacing the previous one) and a new file starts,
/// so the log never takes more than about twice that.
/// </summary>
public sealed class RollingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private FileStream? _stream;
    private long _length;
    private bool _failed;

    public RollingLogFile(string path, TimeProvider? clock = null, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
        MaxBytes = Math.Max(1024, maxBytes);
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>Creates the file's log sink and attaches it to <see cref="Log"/>.</summary>
    public Action<string> Attach()
    {
        Action<string> sink = Write;
        Log.AddSink(sink);
        return sink;
    }

    public void Write(string line)
    {
        // Background work may log too; the file is the one thing here shared between threads.
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                if (_stream == null)
                {
                    OpenStream();
                }
                else if (_length >= MaxBytes)
                {
                    Rotate();
                }

                string stamped = _clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line + "\n";
                byte[] bytes = Encoding.UTF8.GetBytes(stamped);
                _stream!.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logging about the log going to the log would recurse; standard error still has every line.
                _failed = true;
                Console.Error.WriteLine($"warning: log file '{Path}' cannot be written ({e.Message}); logging to standard error only");
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _failed = true;
        }
    }

    private void OpenStream()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(Path, Path + ".1", overwrite: true);
        OpenStream();
    }
}
