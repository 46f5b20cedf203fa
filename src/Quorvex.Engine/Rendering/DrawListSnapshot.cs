namespace Quorvex.Engine.Rendering;

/// <summary>
/// A copy of the last frame put on screen, to tell whether the next one would look the same: a
/// window showing a still level then keeps its last frame instead of drawing it again.
/// Compares every field of <see cref="DrawCommand"/>, the texts' characters and the pictures'
/// versions; allocation-free once its buffers have grown to the frame's size.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int[] _versions = new int[256];
    private int[] _charStart = new int[256];
    private int[] _charLength = new int[256];
    private char[] _chars = new char[1024];
    private int _count = -1;
    private Color _clear;
    private int _width;
    private int _height;

    /// <summary>The commands of the copy; -1 when there is none.</summary>
    public int Count => _count;

    public bool Matches(DrawList list, int width, int height) => list.Count == _count && Unchanged(list, width, height) == _count;

    /// <summary>How many leading commands of the list are those of the copy: none when the window's
    /// size or the background colour changed.</summary>
    public int Unchanged(DrawList list, int width, int height)
    {
        if (_count < 0 || width != _width || height != _height || list.ClearColor != _clear)
        {
            return 0;
        }

        var items = list.Items;
        int n = Math.Min(items.Length, _count);
        for (int i = 0; i < n; i++)
        {
            if (!Same(in items[i], in _items[i], _versions[i], _charLength[i], _chars.AsSpan(_charStart[i])))
            {
                return i;
            }
        }

        return n;
    }

    /// <summary>How many trailing commands of the list are the copy's trailing commands, leaving
    /// the first <paramref name="head"/> of each out: none when the window's size or the
    /// background colour changed.</summary>
    public int UnchangedAtEnd(DrawList list, int width, int height, int head)
    {
        if (_count < 0 || width != _width || height != _height || list.ClearColor != _clear)
        {
            return 0;
        }

        var items = list.Items;
        int n = Math.Min(items.Length, _count) - Math.Max(head, 0);
        for (int k = 0; k < n; k++)
        {
            int i = items.Length - 1 - k, j = _count - 1 - k;
            if (!Same(in items[i], in _items[j], _versions[j], _charLength[j], _chars.AsSpan(_charStart[j])))
            {
                return k;
            }
        }

        return Math.Max(n, 0);
    }

    public void Capture(DrawList list, int width, int height)
    {
        var items = list.Items;
        if (_items.Length < items.Length)
        {
            int n = items.Length * 2;
            _items = new DrawCommand[n];
            _versions = new int[n];
            _charStart = new int[n];
            _charLength = new int[n];
        }

        // Stale references from a longer frame would keep pictures alive.
        if (_count > items.Length)
        {
            Array.Clear(_items, items.Length, _count - items.Length);
        }

        int chars = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            _items[i] = c;
            _items[i].Chars = null;
            _versions[i] = c.Texture?.Version ?? 0;
            _charStart[i] = chars;
            int len = CharCount(in c);
            _charLength[i] = len;
            if (len > 0)
            {
                if (_chars.Length < chars + len)
                {
                    Array.Resize(ref _chars, Math.Max(_chars.Length * 2, chars + len));
                }

                c.Chars!.AsSpan(0, len).CopyTo(_chars.AsSpan(chars));
                chars += len;
            }
        }

        _count = items.Length;
        _clear = list.ClearColor;
        _width = width;
        _height = height;
    }

    /// <summary>Forgets the copy: the next frame is drawn whatever it holds.</summary>
    public void Invalidate() => _count = -1;

    // -1 for a command without characters, so that "no text" and "empty text" stay apart.
    private static int CharCount(in DrawCommand c) => c.Chars == null ? -1 : Math.Clamp(c.Length, 0, c.Chars.Length);

    private static bool Same(in DrawCommand a, in DrawCommand b, int bVersion, int bCharCount, ReadOnlySpan<char> bChars)
    {
        if (a.Kind != b.Kind || !ReferenceEquals(a.Texture, b.Texture) || (a.Texture?.Version ?? 0) != bVersion
            || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3 || a.Uv != b.Uv || a.Color != b.Color
            || a.HasClip != b.HasClip || a.Clip != b.Clip)
        {
            return false;
        }

        if (a.Length != b.Length || a.Font != b.Font || a.FontSize != b.FontSize || a.Align != b.Align || a.Wrap != b.Wrap
            || a.MinFitScale != b.MinFitScale || a.LineSpacing != b.LineSpacing || a.TextRect != b.TextRect
            || a.ShadowColor != b.ShadowColor || a.ShadowOffset != b.ShadowOffset)
        {
            return false;
        }

        int len = CharCount(in a);
        return len == bCharCount && (len <= 0 || a.Chars.AsSpan(0, len).SequenceEqual(bChars[..len]));
    }
}
