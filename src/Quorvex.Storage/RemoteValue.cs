using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>One value of the remote-settings document, already checked for the typed reads.</summary>
internal readonly record struct RemoteValue(RemoteValueKind Kind, double Number, bool IsInt, int Int, bool Bool, string? Text)
{
    public static RemoteValue From(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => new RemoteValue(RemoteValueKind.Bool, 0, false, 0, true, null),
        JsonValueKind.False => new RemoteValue(RemoteValueKind.Bool, 0, false, 0, false, null),
        JsonValueKind.String => new RemoteValue(RemoteValueKind.Text, 0, false, 0, false, e.GetString()),
        JsonValueKind.Number when e.TryGetDouble(out double d) && double.IsFinite(d) => FromNumber(d),
        _ => new RemoteValue(RemoteValueKind.Other, 0, false, 0, false, null),
    };

    private static RemoteValue FromNumber(double d)
    {
        // 3 and 3.0 are the same setting; 3.5 or 1e12 is not an int.
        bool isInt = d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue;
        return new RemoteValue(RemoteValueKind.Number, d, isInt, isInt ? (int)d : 0, false, null);
    }

    public override string ToString() => Kind switch
    {
        RemoteValueKind.Bool => Bool ? "true" : "false",
        RemoteValueKind.Text => "\"" + Text + "\"",
        RemoteValueKind.Number => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "(not a plain value)",
    };
}
