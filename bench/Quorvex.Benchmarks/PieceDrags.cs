using System.Globalization;
using System.Text.Json;

namespace Quorvex.Benchmarks;

/// <summary>How the benchmarks that play as a player solve a level: each piece still in the tray
/// dragged from its middle onto its place, as the automation's state gives them.</summary>
public static class PieceDrags
{
    public static IEnumerable<string> Of(JsonElement state)
    {
        foreach (var piece in state.GetProperty("pieces").EnumerateArray())
        {
            if (piece.GetProperty("placed").GetBoolean())
            {
                continue;
            }

            var r = piece.GetProperty("rect");
            var drop = piece.GetProperty("drop");
            double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
            yield return string.Create(CultureInfo.InvariantCulture, $"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.1");
        }
    }
}
