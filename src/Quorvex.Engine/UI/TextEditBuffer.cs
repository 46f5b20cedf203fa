namespace Quorvex.Engine.UI;

/// <summary>
/// The text of a one-line edit, apart from any widget: the characters, the caret and the
/// selection's other end (the anchor), moves by character and by word that never split a
/// surrogate pair, and insertion that keeps the text one line and within its limit. It knows
/// nothing of keys, pointers or drawing; <see cref="InputField"/> drives it.
/// </summary>
public sealed class TextEditBuffer
{
    private char[] _buf = new char[32];
    private int _len;
    private string? _string = string.Empty;
    private int _caret;
    private int _anchor;

    /// <summary>The most characters the text holds; insertion beyond it is cut.</summary>
    public int Limit { get; set; } = InputField.DefaultCharacterLimit;

    public ReadOnlySpan<char> Chars => _buf.AsSpan(0, _len);

    public int Length => _len;

    public int Caret => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => new(_buf, SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>The text as a string, made once per change.</summary>
    public string Text => _string ??= new string(_buf, 0, _len);

    /// <summary>Replaces the whole text (cleaned to one line and cut to the limit, without saying
    /// so) and puts the caret at its end.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        _len = 0;
        _caret = _anchor = 0;
        Insert(text, out _, out _);
        _caret = _anchor = _len;
        _string = null;
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _len;
    }

    /// <summary>Places the caret (and the anchor too unless <paramref name="extend"/>), clamped to
    /// the text and moved off the middle of a surrogate pair.</summary>
    public void SetCaret(int position, bool extend = false)
    {
        _caret = SnapToCharacter(Math.Clamp(position, 0, _len));
        if (!extend)
        {
            _anchor = _caret;
        }
    }

    /// <summary>Drops the selection's characters and collapses the caret onto where they were;
    /// false when nothing was selected.</summary>
    public bool DeleteSelection()
    {
        int a = SelectionStart, b = SelectionEnd;
        if (a == b)
        {
            return false;
        }

        Array.Copy(_buf, b, _buf, a, _len - b);
        _len -= b - a;
        _caret = _anchor = a;
        _string = null;
        return true;
    }

    /// <summary>Backspace: the selection, or else the character or word before the caret.</summary>
    public bool DeleteBackward(bool word)
    {
        if (!HasSelection)
        {
            _anchor = word ? WordStart(_caret) : Previous(_caret);
        }

        return DeleteSelection();
    }

    /// <summary>Delete: the selection, or else the character or word after the caret.</summary>
    public bool DeleteForward(bool word)
    {
        if (!HasSelection)
        {
            _anchor = word ? WordEnd(_caret) : Next(_caret);
        }

        return DeleteSelection();
    }

    /// <summary>Inserts at the caret, one line: line breaks and tabs become one space, other control
    /// characters and broken surrogate halves are dropped, and nothing goes beyond the limit.
    /// <paramref name="cleaned"/> and <paramref name="cut"/> say whether either happened.</summary>
    public void Insert(ReadOnlySpan<char> text, out bool cleaned, out bool cut)
    {
        cleaned = false;
        cut = false;
        int limit = Math.Max(0, Limit);
        int at = Math.Clamp(_caret, 0, _len);
        int room = limit - _len;
        if (room <= 0)
        {
            cut = !text.IsEmpty;
            return;
        }

        // Cleaned into a scratch run first, so the tail after the caret moves once.
        Span<char> scratch = room <= 512 ? stackalloc char[room] : new char[room];
        int n = 0;
        bool lastWasBreak = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool isBreak = c is '\r' or '\n' or '\t' or '\v' or '\f' or '\u2028' or '\u2029' or '\u0085';
            if (isBreak)
            {
                cleaned = true;
                if (lastWasBreak)
                {
                    continue;
                }

                lastWasBreak = true;
                c = ' ';
            }
            else
            {
                lastWasBreak = false;
                if (char.IsControl(c) || (char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])))
                    || (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]))))
                {
                    cleaned = true;
                    continue;
                }
            }

            bool pair = char.IsHighSurrogate(c);
            if (n + (pair ? 2 : 1) > room)
            {
                cut = true;
                break;
            }

            scratch[n++] = c;
            if (pair)
            {
                scratch[n++] = text[++i];
            }
        }

        if (n == 0)
        {
            return;
        }

        Ensure(_len + n);
        Array.Copy(_buf, at, _buf, at + n, _len - at);
        scratch[..n].CopyTo(_buf.AsSpan(at));
        _len += n;
        _caret = _anchor = at + n;
        _string = null;
    }

    /// <summary>The caret position before the character that ends at <paramref name="i"/>.</summary>
    public int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_buf[i - 1]) && char.IsHighSurrogate(_buf[i - 2]) ? i - 2 : i - 1;

    /// <summary>The caret position after the character that starts at <paramref name="i"/>.</summary>
    public int Next(int i) => i >= _len ? _len : i + 2 <= _len && char.IsHighSurrogate(_buf[i]) && char.IsLowSurrogate(_buf[i + 1]) ? i + 2 : i + 1;

    /// <summary><paramref name="i"/>, or the start of the surrogate pair it falls inside.</summary>
    public int SnapToCharacter(int i) => i > 0 && i < _len && char.IsLowSurrogate(_buf[i]) && char.IsHighSurrogate(_buf[i - 1]) ? i - 1 : i;

    /// <summary>The start of the word at or before <paramref name="i"/> (Ctrl+Left).</summary>
    public int WordStart(int i)
    {
        while (i > 0 && !IsWordChar(_buf[i - 1]))
        {
            i--;
        }

        while (i > 0 && IsWordChar(_buf[i - 1]))
        {
            i--;
        }

        return i;
    }

    /// <summary>The end of the word at or after <paramref name="i"/> (Ctrl+Right).</summary>
    public int WordEnd(int i)
    {
        while (i < _len && !IsWordChar(_buf[i]))
        {
            i++;
        }

        while (i < _len && IsWordChar(_buf[i]))
        {
            i++;
        }

        return i;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';

    private void Ensure(int capacity)
    {
        if (capacity > _buf.Length)
        {
            Array.Resize(ref _buf, Math.Max(capacity, _buf.Length * 2));
        }
    }
}
