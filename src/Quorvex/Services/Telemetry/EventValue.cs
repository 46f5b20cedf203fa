using System.Globalization;

namespace Quorvex.Services.Telemetry;

/// <summary>The value of one analytics parameter: a 32-bit integer or a text.</summary>
public readonly struct EventValue : IEquatable<EventValue>
{
    private readonly string? _text;
    private readonly int _int;

    private EventValue(int value)
    {
        _int = value;
        _text = null;
    }

    private EventValue(string value)
    {
        _text = value;
        _int = 0;
    }

    public bool IsText => _text != null;

    public int Int => _int;

    public string? Text => _text;

    public static implicit operator EventValue(int value) => new(value);

    public static implicit operator EventValue(string? value) => new(value ?? string.Empty);

    public static bool operator ==(EventValue a, EventValue b) => a.Equals(b);

    public static bool operator !=(EventValue a, EventValue b) => !a.Equals(b);

    /// <summary>Integers stay integers; any other value is taken by its invariant text form.</summary>
    public static EventValue From(object? value) => value switch
    {
        int i => new EventValue(i),
        string s => new EventValue(s),
        null => new EventValue(string.Empty),
        IFormattable f => new EventValue(f.ToString(null, CultureInfo.InvariantCulture)),
        _ => new EventValue(value.ToString() ?? string.Empty),
    };

    /// <summary>Plain decimal digits (a leading "-" when negative) for integers, the text itself otherwise.</summary>
    public override string ToString() => _text ?? _int.ToString(CultureInfo.InvariantCulture);

    public bool Equals(EventValue other) => _int == other._int && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is EventValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(_int, _text);
}
