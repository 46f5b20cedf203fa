using System.Collections.Concurrent;
using System.Text.Json;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// Remote-tuned settings: a JSON object of plain values read from a file or an http(s) address.
/// <para>
/// The last good copy is kept in the data folder and read at the next start, so the game runs
/// with the settings it last saw even offline; that copy does not count as an update. A fresh
/// document (the file read or changed, a fetch answered) raises <see cref="Updated"/>, always from
/// <see cref="Poll"/> on the main thread: a file is watched by its time stamp, an address is
/// fetched in the background and the answer applied at the next poll.
/// </para>
/// <para>
/// A document that is not a JSON object, not valid UTF-8 JSON, or over <see cref="MaxDocumentBytes"/>
/// changes nothing. A key whose JSON type differs from its last good value keeps that value. Each
/// case is one log line. A typed read of a value of another type gives the caller's default.
/// </para>
/// </summary>
public sealed class RemoteSettings : IDisposable
{
    public const int MaxDocumentBytes = 1024 * 1024;

    public const string CacheFileName = "remote_settings.json";

    /// <summary>Redirects followed for one fetch; one more is a failure.</summary>
    public const int MaxRedirects = 3;

    /// <summary>Remote setting naming, comma-separated, the hosts other than the source's own that
    /// a fetch may be redirected to (a move of the settings to another server).</summary>
    public const string RedirectHostsKey = "remote_settings_redirect_hosts";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    private readonly ConcurrentQueue<FetchResult> _fetched = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _cts = new();
    private readonly string? _cachePath;
    private readonly Log _log;
    private readonly HttpClient? _injectedHttp;
    private readonly TimeProvider _clock;
    private HttpClient? _ownHttp;
    private Dictionary<string, RemoteValue> _values = new(StringComparer.Ordinal);
    private string? _filePath;
    private Uri? _url;
    private double _nextFilePoll;
    private (DateTime Stamp, long Length)? _seenFile;
    private bool _reportedMissingFile;
    private double _nextFetch = double.MaxValue;
    private Task? _fetchTask;
    private byte[]? _lastFresh;

    /// <param name="log">Where refused documents and fetch failures are reported.</param>
    /// <param name="cacheFolder">Where the last good copy is kept; null keeps none.</param>
    /// <param name="http">The client for http(s) sources; one is made when needed if none is given.</param>
    /// <param name="clock">The clock a fetch's deadline runs on; the system's when none is given.</param>
    public RemoteSettings(Log log, string? cacheFolder = null, HttpClient? http = null, TimeProvider? clock = null)
    {
        _log = log;
        _cachePath = cacheFolder == null ? null : Path.Combine(Path.GetFullPath(cacheFolder), CacheFileName);
        _injectedHttp = http;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Fresh settings were applied (main thread).</summary>
    public event Action? Updated;

    /// <summary>How many fresh documents were applied in this run.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>The file or address given to <see cref="Start"/>, when it was accepted.</summary>
    public string? Source { get; private set; }

    /// <summary>How often a file source's time stamp is checked, in seconds.</summary>
    public double FilePollSeconds { get; set; } = 1.0;

    /// <summary>How long after one fetch of an address the next one starts, in seconds.</summary>
    public double HttpRefreshSeconds { get; set; } = 300.0;

    /// <summary>The deadline of one whole fetch: every redirect, the headers and the body.</summary>
    public TimeSpan HttpTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public int Count => _values.Count;

    /// <summary>The fetch now running in the background, if any (tests wait for it).</summary>
    internal Task? PendingFetch => _fetchTask;

    /// <summary>Reads the last good copy from the cache folder. Raises nothing.</summary>
    public bool LoadCache()
    {
        if (_cachePath == null || !File.Exists(_cachePath))
        {
            return false;
        }

        if (!TryReadLimited(_cachePath, out var bytes, out var error))
        {
            _log.Warn($"cached remote settings '{_cachePath}' ignored: {error}");
            return false;
        }

        return Apply(bytes, "cached copy", fresh: false);
    }

    /// <summary>
    /// Sets the source: a path to a JSON file, or an http or https address. Anything else is refused
    /// (logged). The first read or fetch happens at once or at the next <see cref="Poll"/>.
    /// </summary>
    public bool Start(string? source, double now = 0)
    {
        if (string.IsNullOrWhiteSpace(source))
        {
            return false;
        }

        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                _log.Warn($"remote settings source '{source}' refused: only files and http(s) addresses are read");
                return false;
            }

            _url = uri;
            Source = source;
            StartFetch();
            return true;
        }

        try
        {
            _filePath = Path.GetFullPath(uri is { IsFile: true } ? uri.LocalPath : source);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warn($"remote settings source '{source}' refused: {e.Message}");
            return false;
        }

        Source = source;
        _nextFilePoll = now;
        return true;
    }

    /// <summary>Applies what arrived and checks the source when due. Main thread, once a frame.</summary>
    public void Poll(double now)
    {
        while (_fetched.TryDequeue(out var result))
        {
            _fetchTask = null;
            _nextFetch = now + Math.Max(1.0, HttpRefreshSeconds);
            if (result.Error != null)
            {
                _log.Warn($"remote settings from '{Source}' not fetched: {result.Error}; the last good values stay");
            }
            else
            {
                Apply(result.Bytes!, Source!, fresh: true);
            }
        }

        if (_url != null && _fetchTask == null && now >= _nextFetch)
        {
            StartFetch();
        }

        if (_filePath != null && now >= _nextFilePoll)
        {
            _nextFilePoll = now + Math.Max(0.05, FilePollSeconds);
            PollFile();
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue)
    {
        if (_values.TryGetValue(key, out var v))
        {
            if (v.Kind == RemoteValueKind.Number && v.IsInt)
            {
                return v.Int;
            }

            ReportWrongType(key, v, "an int");
        }

        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (_values.TryGetValue(key, out var v))
        {
            if (v.Kind == RemoteValueKind.Number && float.IsFinite((float)v.Number))
            {
                return (float)v.Number;
            }

            ReportWrongType(key, v, "a float");
        }

        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (_values.TryGetValue(key, out var v))
        {
            if (v.Kind == RemoteValueKind.Bool)
            {
                return v.Bool;
            }

            ReportWrongType(key, v, "a bool");
        }

        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        if (_values.TryGetValue(key, out var v))
        {
            if (v.Kind == RemoteValueKind.Text)
            {
                return v.Text!;
            }

            ReportWrongType(key, v, "a text");
        }

        return defaultValue;
    }

    public void Dispose()
    {
        _cts.Cancel();
        _ownHttp?.Dispose();
        _cts.Dispose();
    }

    /// <summary>Applies a document: false (one log line) when it is rejected as a whole.</summary>
    internal bool Apply(byte[] bytes, string origin, bool fresh)
    {
        if (bytes.Length > MaxDocumentBytes)
        {
            _log.Warn($"remote settings from '{origin}' rejected: {bytes.Length} bytes is over the limit of {MaxDocumentBytes}; the last good values stay");
            return false;
        }

        var next = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith("\xEF\xBB\xBF"u8))
            {
                json = json[3..];
            }

            using var doc = JsonDocument.Parse(json, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Warn($"remote settings from '{origin}' rejected: the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object; the last good values stay");
                return false;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                next[p.Name] = RemoteValue.From(p.Value);
            }
        }
        catch (JsonException e)
        {
            _log.Warn($"remote settings from '{origin}' rejected: not valid JSON ({Log.Escape(e.Message, 300)}); the last good values stay");
            return false;
        }

        List<string>? kept = null;
        foreach (var (key, old) in _values)
        {
            if (next.TryGetValue(key, out var incoming) && incoming.Kind != old.Kind && old.Kind != RemoteValueKind.Other)
            {
                next[key] = old;
                (kept ??= []).Add($"{Log.Quote(key)} ({Log.Escape(incoming.ToString())} is not of the type of {Log.Escape(old.ToString())})");
            }
        }

        if (kept != null)
        {
            _log.Warn($"remote settings from '{origin}': kept the last good value of {string.Join(", ", kept)}");
        }

        _values = next;
        _reported.Clear();
        if (!fresh)
        {
            return true;
        }

        bool changed = _lastFresh == null || !_lastFresh.AsSpan().SequenceEqual(bytes);
        _lastFresh = bytes;
        if (!changed)
        {
            return true;
        }

        SaveCache();
        UpdateCount++;
        Updated?.Invoke();
        return true;
    }

    private void SaveCache()
    {
        if (_cachePath == null)
        {
            return;
        }

        // The merged values are what this run uses, so they are what the next start should see.
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values)
            {
                switch (v.Kind)
                {
                    case RemoteValueKind.Number:
                        w.WriteNumber(key, v.Number);
                        break;
                    case RemoteValueKind.Bool:
                        w.WriteBoolean(key, v.Bool);
                        break;
                    case RemoteValueKind.Text:
                        w.WriteString(key, v.Text);
                        break;
                    default:
                        w.WriteNull(key);
                        break;
                }
            }

            w.WriteEndObject();
        }

        if (!AtomicFile.TryWriteAllBytes(_cachePath, ms.ToArray(), out var error))
        {
            _log.Warn($"remote settings could not be cached at '{_cachePath}': {error}");
        }
    }

    private void PollFile()
    {
        var path = _filePath!;
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                if (!_reportedMissingFile)
                {
                    _reportedMissingFile = true;
                    _log.Warn($"remote settings file '{path}' does not exist (yet); watching for it");
                }

                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        _reportedMissingFile = false;
        var stamp = (info.LastWriteTimeUtc, info.Length);
        if (_seenFile == stamp)
        {
            return;
        }

        // Recorded even when the document turns out bad, so a bad file is reported once, not every second.
        _seenFile = stamp;
        if (!TryReadLimited(path, out var bytes, out var error))
        {
            _log.Warn($"remote settings file '{path}' not read: {error}; the last good values stay");
            return;
        }

        Apply(bytes, path, fresh: true);
    }

    private static bool TryReadLimited(string path, out byte[] bytes, out string? error)
    {
        bytes = [];
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length > MaxDocumentBytes)
            {
                error = $"{fs.Length} bytes is over the limit of {MaxDocumentBytes}";
                return false;
            }

            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private void StartFetch()
    {
        // Redirects are followed here, not by the handler, so that each one can be checked.
        var http = _injectedHttp ?? (_ownHttp ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });
        var url = _url!;
        var token = _cts.Token;
        var hosts = AllowedRedirectHosts();
        var deadline = HttpTimeout;

        // The deadline counts from here, on the settings' clock, not from whenever the pool starts the fetch.
        var timeout = new CancellationTokenSource(deadline, _clock);
        _nextFetch = double.MaxValue;
        _fetchTask = Task.Run(() => FetchAsync(http, url, hosts, deadline, timeout, token), token);
    }

    private string[] AllowedRedirectHosts() =>
        _values.TryGetValue(RedirectHostsKey, out var v) && v.Kind == RemoteValueKind.Text
            ? v.Text!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : [];

    private async Task FetchAsync(HttpClient http, Uri url, string[] hosts, TimeSpan deadline, CancellationTokenSource timeout, CancellationToken token)
    {
        using var deadlineOwner = timeout;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(token, timeout.Token);
        try
        {
            await FetchWithinAsync(http, url, hosts, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Shutting down.
        }
        catch (OperationCanceledException)
        {
            _fetched.Enqueue(new FetchResult(null, $"timed out after {deadline.TotalSeconds:0.#} s"));
        }
        catch (Exception e)
        {
            // Whatever went wrong, it is one line and the next poll fetches again; a fault left in
            // the task would stop the fetcher for the rest of the run.
            _fetched.Enqueue(new FetchResult(null, e.Message));
        }
    }

    private async Task FetchWithinAsync(HttpClient http, Uri url, string[] hosts, CancellationToken token)
    {
        var current = url;
        for (int redirects = 0; ; redirects++)
        {
            using var response = await http.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308)
            {
                if (redirects >= MaxRedirects)
                {
                    _fetched.Enqueue(new FetchResult(null, $"more than {MaxRedirects} redirects"));
                    return;
                }

                if (!TryRedirect(url, current, response.Headers.Location, hosts, out var next, out var refused))
                {
                    _fetched.Enqueue(new FetchResult(null, refused));
                    return;
                }

                current = next!;
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                _fetched.Enqueue(new FetchResult(null, $"HTTP {(int)response.StatusCode}"));
                return;
            }

            if (response.Content.Headers.ContentLength > MaxDocumentBytes)
            {
                _fetched.Enqueue(new FetchResult(null, $"{response.Content.Headers.ContentLength} bytes is over the limit of {MaxDocumentBytes}"));
                return;
            }

            using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                ms.Write(buffer, 0, n);
                if (ms.Length > MaxDocumentBytes)
                {
                    _fetched.Enqueue(new FetchResult(null, $"the answer is over the limit of {MaxDocumentBytes} bytes"));
                    return;
                }
            }

            _fetched.Enqueue(new FetchResult(ms.ToArray(), null));
            return;
        }
    }

    /// <summary>
    /// Where a redirect may go: http or https (never from https down to http), on the source's
    /// own host or one the settings name; otherwise false with the reason.
    /// </summary>
    private static bool TryRedirect(Uri source, Uri current, Uri? location, string[] hosts, out Uri? next, out string? refused)
    {
        next = null;
        if (location == null)
        {
            refused = "a redirect without a target";
            return false;
        }

        var target = location.IsAbsoluteUri ? location : new Uri(current, location);
        if ((target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            || (current.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp))
        {
            refused = $"a redirect to a {Log.Escape(target.Scheme, 16)} address refused";
            return false;
        }

        string host = target.IdnHost;
        if (!string.Equals(host, source.IdnHost, StringComparison.OrdinalIgnoreCase)
            && !hosts.Contains(host, StringComparer.OrdinalIgnoreCase))
        {
            refused = $"a redirect to another host, {Log.Quote(host, 80)}, refused";
            return false;
        }

        next = target;
        refused = null;
        return true;
    }

    private void ReportWrongType(string key, RemoteValue v, string asked)
    {
        if (_reported.Add(key))
        {
            _log.Warn($"remote setting {Log.Quote(key)} = {Log.Escape(v.ToString())} was read as {asked}; the default is used");
        }
    }

    private readonly record struct FetchResult(byte[]? Bytes, string? Error);
}
