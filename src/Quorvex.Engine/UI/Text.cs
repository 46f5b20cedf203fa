using System.Numerics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.UI;

/// <summary>
/// Text drawn in the widget's rectangle with the bundled font. The characters live in a buffer of
/// the widget, so texts that change every frame (a countdown) can be written without allocating.
/// </summary>
public sealed class Text : Graphic
{
    private char[] _chars = new char[16];
    private int _length;
    private string? _string = string.Empty;

    public Text() => RaycastTarget = false;

    /// <summary>The text; setting it copies the characters into the widget's buffer.</summary>
    public string Value
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _string))
            {
                return;
            }

            SetChars(value);
            _string = value;
        }
    }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public FontStyle Font { get; set; } = FontStyle.Regular;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the font (down to this share of its size) until the text fits.</summary>
    public float MinFitScale { get; set; } = 1f;

    /// <summary>
    /// No text is drawn smaller than this, in window pixels, whatever the window's size: a small
    /// window keeps its texts readable (they may outgrow their boxes a little). A text shrunk by its
    /// own transform below <see cref="SteadyScale"/> of the canvas (a window popping in) is not held
    /// up, so nothing swells out of an animation.
    /// </summary>
    public const float MinPixelSize = 11f;

    /// <summary>Scale under the canvas from which a text counts as laid out, not animated: the narrow-screen
    /// shrink of a whole screen (0.83) still keeps the floor.</summary>
    public const float SteadyScale = 0.8f;

    /// <summary>Drop shadow colour; transparent for none.</summary>
    public Color Shadow { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0, -3);

    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Replaces the text with these characters without creating a string.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_chars.AsSpan(0, _length)))
        {
            return;
        }

        if (chars.Length > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(chars.Length, _chars.Length * 2));
        }

        chars.CopyTo(_chars);
        _length = chars.Length;
        _string = null;
    }

    /// <summary>Writes a formatted value without allocating (integers, "00"-style formats).</summary>
    public void SetNumber(int value, ReadOnlySpan<char> format = default)
    {
        Span<char> buf = stackalloc char[16];
        if (value.TryFormat(buf, out int n, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            SetChars(buf[..n]);
        }
    }

    internal char[] Buffer => _chars;

    internal int Length => _length;

    internal override void Populate(DrawListBuilder builder, float alpha) => builder.AddText(this, alpha);
}
