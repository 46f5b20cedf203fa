namespace Quorvex.Storage;

/// <summary>What <see cref="CappedLineReader.Next"/> found.</summary>
public enum LineKind
{
    /// <summary>No more input (or the byte cap was reached).</summary>
    End,

    /// <summary>A whole line.</summary>
    Line,

    /// <summary>The last piece of the input, without a line end.</summary>
    Unterminated,

    /// <summary>A line longer than the cap, skipped.</summary>
    TooLong,
}
