namespace Quorvex.Tests.Support;

/// <summary>Level maps written the way they read on screen: nine rows of nine values, top row first.</summary>
public static class Maps
{
    public static string FromRows(params string[] topFirst)
    {
        if (topFirst.Length != 9)
        {
            throw new ArgumentException("a map has nine rows", nameof(topFirst));
        }

        return string.Join(' ', topFirst.Reverse().Select(r => string.Join(' ', r.Split(' ', StringSplitOptions.RemoveEmptyEntries))));
    }

    /// <summary>A map of 1s with the given cells set, (x, y) from the bottom left.</summary>
    public static string With(params (int X, int Y, int Value)[] cells)
    {
        var v = Enumerable.Repeat(1, 81).ToArray();
        foreach (var (x, y, value) in cells)
        {
            v[(y * 9) + x] = value;
        }

        return string.Join(' ', v);
    }
}
