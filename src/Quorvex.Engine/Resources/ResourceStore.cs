using System.Text;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Resources;

/// <summary>
/// Packaged assets by name. A name is a plain relative path of letters, digits, '_', '-' and '/';
/// anything else (a rooted path, "..", other characters) is refused before the disk is touched.
/// Pictures are decoded once and kept; their pixels may be released once the renderer holds them
/// and are then decoded again from the file when they are needed. A picture is read from its QOI
/// file when the build made one (a published or built game), else from its PNG source.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);

    // A picture decoded ahead on another thread for the load of that name that follows; guarded by the lock.
    private readonly Lock _aheadGate = new();
    private readonly Dictionary<string, Task<Picture?>> _ahead = new(StringComparer.Ordinal);

    public ResourceStore(string root, Log log)
    {
        Root = Path.GetFullPath(root);
        Log = log;
    }

    /// <summary>The folder the packaged assets were copied to: "Assets" beside the executable.</summary>
    public string Root { get; }

    /// <summary>Where missing, damaged and refused resources are reported.</summary>
    public Log Log { get; }

    public static ResourceStore Packaged(Log log) => new(Path.Combine(AppContext.BaseDirectory, "Assets"), log);

    /// <summary>Whether <paramref name="name"/> is acceptable as a resource name.</summary>
    public static bool IsValidName(string? name, out string? reason)
    {
        if (string.IsNullOrEmpty(name))
        {
            reason = "empty name";
            return false;
        }

        if (name.Length > 200)
        {
            reason = "name too long";
            return false;
        }

        if (name[0] == '/' || name[^1] == '/')
        {
            reason = "rooted or trailing '/'";
            return false;
        }

        foreach (char ch in name)
        {
            bool ok = ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '/';
            if (!ok)
            {
                reason = $"character '{ch}' is not allowed";
                return false;
            }
        }

        if (name.Contains("//", StringComparison.Ordinal))
        {
            reason = "empty path segment";
            return false;
        }

        reason = null;
        return true;
    }

    /// <summary>Whether the name is a plain name: valid and without any folder part.</summary>
    public static bool IsPlainName(string? name, out string? reason)
    {
        if (!IsValidName(name, out reason))
        {
            return false;
        }

        if (name!.Contains('/', StringComparison.Ordinal))
        {
            reason = "folder parts are not allowed";
            return false;
        }

        return true;
    }

    public bool Exists(string name, string extension) => TryPath(name, extension, out var path, log: false) && File.Exists(path);

    /// <summary>Whether there is a picture of that name, in either format.</summary>
    public bool PictureExists(string name) => PictureFile(name) != null;

    /// <summary>The bytes of the picture's file, QOI or PNG (<see cref="DecodePicture"/> tells them apart).</summary>
    public bool TryReadPictureBytes(string name, out byte[] bytes)
    {
        bytes = [];
        return PictureFile(name) is { } extension && TryReadBytes(name, extension, out bytes);
    }

    /// <summary>Decodes a QOI or a PNG file by its signature.</summary>
    public static bool DecodePicture(ReadOnlySpan<byte> file, out Picture? picture, out string? error) =>
        QoiCodec.IsQoi(file) ? QoiCodec.TryDecode(file, out picture, out error) : PngCodec.TryDecode(file, out picture, out error);

    /// <summary>As <see cref="DecodePicture"/>, with the picture's mip chain built ahead of its upload.</summary>
    public static bool DecodeWithMipChain(ReadOnlySpan<byte> file, out Picture? picture, out string? error)
    {
        if (QoiCodec.IsQoi(file))
        {
            return QoiCodec.TryDecodeWithMipChain(file, out picture, out error);
        }

        if (!PngCodec.TryDecode(file, out picture, out error))
        {
            return false;
        }

        picture!.BuildMipChainAhead();
        return true;
    }

    // The quicker to decode first.
    private string? PictureFile(string name)
    {
        foreach (string extension in (ReadOnlySpan<string>)[".qoi", ".png"])
        {
            if (Exists(name, extension))
            {
                return extension;
            }
        }

        return null;
    }

    public bool TryReadBytes(string name, string extension, out byte[] bytes)
    {
        bytes = [];
        if (!TryPath(name, extension, out var path, log: true) || !File.Exists(path))
        {
            return false;
        }

        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (IOException e)
        {
            Log.Warn($"resource '{name}{extension}' could not be read: {e.Message}");
            return false;
        }
    }

    public bool TryReadText(string name, string extension, out string text)
    {
        text = string.Empty;
        if (!TryReadBytes(name, extension, out var bytes))
        {
            return false;
        }

        text = Encoding.UTF8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        return true;
    }

    /// <summary>
    /// Decodes the pictures of those names on the calling thread, a worker, in turn, for the
    /// <see cref="LoadPicture"/> of each that follows, which then waits for it instead of decoding
    /// (what a start needs, decoded while the window opens). <paramref name="reserved"/> runs as
    /// soon as the loads would find them all, before any decoding; the pictures that
    /// <paramref name="withMipChain"/> names are decoded with their mip chain built ahead. Logs
    /// nothing: a picture that does not decode is left to its load, which says why.
    /// </summary>
    public void DecodeAhead(IReadOnlyList<string> names, Action? reserved = null, Func<string, bool>? withMipChain = null)
    {
        var jobs = new List<(string Name, TaskCompletionSource<Picture?> Done)>();
        lock (_aheadGate)
        {
            foreach (string name in names)
            {
                if (IsValidName(name, out _) && !_ahead.ContainsKey(name))
                {
                    var done = new TaskCompletionSource<Picture?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    _ahead[name] = done.Task;
                    jobs.Add((name, done));
                }
            }
        }

        reserved?.Invoke();
        foreach (var (name, done) in jobs)
        {
            Picture? picture = null;
            try
            {
                if (PictureFile(name) is { } extension)
                {
                    // The file is read outside the managed heap: a level picture's is most of a MiB,
                    // dropped once decoded.
                    using var file = ReadNative(Path.Combine(Root, name + extension));
                    if (withMipChain?.Invoke(name) == true ? DecodeWithMipChain(file.Span, out var decoded, out _) : DecodePicture(file.Span, out decoded, out _))
                    {
                        picture = decoded;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            done.SetResult(picture);
        }
    }

    private static NativeBytes ReadNative(string path)
    {
        using var handle = File.OpenHandle(path);
        long length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue)
        {
            throw new IOException($"{path} is too large for a picture");
        }

        var bytes = new NativeBytes((int)length);
        try
        {
            for (int read = 0, n; read < bytes.Length; read += n)
            {
                n = RandomAccess.Read(handle, bytes.Span[read..], read);
                if (n == 0)
                {
                    throw new IOException($"{path} ended while it was read");
                }
            }
        }
        catch
        {
            bytes.Dispose();
            throw;
        }

        return bytes;
    }

    /// <summary>Forgets the pictures decoded ahead under a folder ("Pictures/") that no load has
    /// taken: they were guessed wrong.</summary>
    public void DropDecodedAhead(string folder)
    {
        lock (_aheadGate)
        {
            foreach (string name in _ahead.Keys.Where(n => n.StartsWith(folder, StringComparison.Ordinal)).ToList())
            {
                _ahead.Remove(name);
            }
        }
    }

    /// <summary>The picture of that name, decoded once; null (logged) when missing or damaged.</summary>
    public Picture? LoadPicture(string name)
    {
        if (_pictures.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Picture? picture = TakeDecodedAhead(name);
        if (picture != null)
        {
            Adopt(name, picture);
        }
        else if (TryReadPictureBytes(name, out var bytes))
        {
            if (DecodePicture(bytes, out picture, out var error))
            {
                Adopt(name, picture!);
            }
            else
            {
                Log.Warn($"picture '{name}' is damaged: {error}");
            }
        }

        // Missing pictures are not remembered, so a file added later is found.
        if (picture != null)
        {
            _pictures[name] = picture;
        }

        return picture;
    }

    /// <summary>The picture decoded ahead under that name, waiting for the decoding to end; null when there is none.</summary>
    private Picture? TakeDecodedAhead(string name)
    {
        Task<Picture?>? decoding;
        lock (_aheadGate)
        {
            if (!_ahead.Remove(name, out decoding))
            {
                return null;
            }
        }

        return decoding.GetAwaiter().GetResult();
    }

    /// <summary>Names a decoded picture and lets it read its pixels again from its file once it has given them up.</summary>
    private void Adopt(string name, Picture picture)
    {
        picture.Name = name;
        int width = picture.Width, height = picture.Height;
        picture.SetPixelSource(Log, () => TryReadPictureBytes(name, out var again) && DecodePicture(again, out var p, out _)
            && p!.Width == width && p.Height == height ? p.Pixels : null);
    }

    private bool TryPath(string name, string extension, out string path, bool log)
    {
        path = string.Empty;
        if (!IsValidName(name, out var reason))
        {
            if (log)
            {
                Log.Warn($"resource name '{name}' refused: {reason}");
            }

            return false;
        }

        path = Path.Combine(Root, name + extension);
        return true;
    }
}
