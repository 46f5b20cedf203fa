namespace Quorvex.Storage;

/// <summary>
/// Reads a stream of outside input line by line without ever holding more than one line of at
/// most <see cref="MaxLineBytes"/>: a longer line is skipped to its end without being kept, and
/// reading stops after <see cref="MaxTotalBytes"/>. A file of any size, with or without line
/// ends, costs one buffer.
/// </summary>
public sealed class CappedLineReader
{
    private readonly Stream _stream;
    private readonly byte[] _buffer;
    private int _start;
    private int _end;
    private long _read;
    private bool _eof;

    public CappedLineReader(Stream stream, int maxLineBytes, long maxTotalBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLineBytes, 1);
        _stream = stream;
        MaxLineBytes = maxLineBytes;
        MaxTotalBytes = maxTotalBytes;
        _buffer = new byte[maxLineBytes + 1];
    }

    public int MaxLineBytes { get; }

    public long MaxTotalBytes { get; }

    /// <summary>Number of the line last returned, counting from 1.</summary>
    public int LineNumber { get; private set; }

    /// <summary>Reading stopped at <see cref="MaxTotalBytes"/> with more of the stream left.</summary>
    public bool CapReached { get; private set; }

    /// <summary>
    /// The next line without its end ("\n", or "\r\n"). <see cref="LineKind.Unterminated"/> is a
    /// last piece with no line end (a write cut short); <see cref="LineKind.TooLong"/> comes with an
    /// empty span.
    /// </summary>
    public LineKind Next(out ReadOnlySpan<byte> line)
    {
        line = default;
        while (true)
        {
            int nl = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            if (nl >= 0)
            {
                LineNumber++;
                int len = nl - _start;
                if (len > MaxLineBytes)
                {
                    _start = nl + 1;
                    return LineKind.TooLong;
                }

                line = Trim(_buffer.AsSpan(_start, len));
                _start = nl + 1;
                return LineKind.Line;
            }

            if (_end - _start > MaxLineBytes)
            {
                // No end in sight within the cap: drop what is held and skip to the next line end.
                LineNumber++;
                _start = _end = 0;
                SkipToLineEnd();
                return LineKind.TooLong;
            }

            if (!Fill())
            {
                if (_end > _start)
                {
                    LineNumber++;
                    line = Trim(_buffer.AsSpan(_start, _end - _start));
                    _start = _end;
                    return LineKind.Unterminated;
                }

                return LineKind.End;
            }
        }
    }

    private static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s) => s.Length > 0 && s[^1] == (byte)'\r' ? s[..^1] : s;

    /// <summary>Reads more after what is held; false at the end of the stream or of the cap.</summary>
    private bool Fill()
    {
        if (_eof)
        {
            return false;
        }

        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }

        long room = Math.Min(_buffer.Length - _end, MaxTotalBytes - _read);
        if (room <= 0)
        {
            if (_read >= MaxTotalBytes)
            {
                MarkCap();
                return false;
            }

            return true;
        }

        int n = _stream.Read(_buffer, _end, (int)room);
        if (n <= 0)
        {
            _eof = true;
            return false;
        }

        _end += n;
        _read += n;
        return true;
    }

    /// <summary>Discards input up to and including the next line end, or to the end of the input.</summary>
    private void SkipToLineEnd()
    {
        while (Fill())
        {
            int nl = Array.IndexOf(_buffer, (byte)'\n', 0, _end);
            if (nl >= 0)
            {
                _start = nl + 1;
                return;
            }

            _start = _end = 0;
        }

        _start = _end = 0;
    }

    private void MarkCap()
    {
        _eof = true;
        Span<byte> probe = stackalloc byte[1];
        try
        {
            CapReached = _stream.Read(probe) > 0;
        }
        catch (IOException)
        {
            CapReached = true;
        }
    }
}
