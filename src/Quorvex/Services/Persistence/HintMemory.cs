using System.Globalization;
using System.Text;
using Quorvex.Puzzle;

namespace Quorvex.Services.Persistence;

/// <summary>
/// Remembers the hints paid for on a level until that level is solved, so that a restart, a trip
/// to the menu or a relaunch shows them again at no cost. One record per stage, since a stage's
/// levels are played in order: "hint_stage" + stage = "level:map hash:colour,colour…", the last
/// colour being the hint that still animates. The hash ties the record to the level's map, so an
/// endless stage's made-up level or an edited stage file never gets another level's hint.
/// </summary>
public sealed class HintMemory
{
    public const string KeyPrefix = "hint_stage";

    /// <summary>More colours than a level can have means the record was tampered with.</summary>
    private const int MaxColours = LevelMap.MaxValue - (int)CellKind.Free;

    private readonly StoredState _stats;

    public HintMemory(StoredState stats) => _stats = stats;

    public static string Key(int stage) => KeyPrefix + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds a colour to the hints of a level (starting the level's record afresh when the stage's
    /// record was for another level or map).</summary>
    public void Add(int stage, int level, string map, CellKind colour)
    {
        var stats = _stats;
        Span<CellKind> known = stackalloc CellKind[MaxColours];
        int n = Read(stage, level, map, known);
        var text = new StringBuilder(Prefix(level, map));
        for (int i = 0; i < n; i++)
        {
            if (known[i] != colour)
            {
                Append(text, known[i]);
            }
        }

        Append(text, colour);
        stats.SetParam(Key(stage), text.ToString());
    }

    /// <summary>The hinted colours stored for this level, oldest first; 0 when there are none or the
    /// record belongs to another level or map, or cannot be read.</summary>
    public int Read(int stage, int level, string map, Span<CellKind> colours)
    {
        var stored = _stats.GetParamStr(Key(stage), string.Empty);
        string prefix = Prefix(level, map);
        if (stored.Length <= prefix.Length || !stored.StartsWith(prefix, StringComparison.Ordinal) || stored.Length > prefix.Length + 64)
        {
            return 0;
        }

        int n = 0;
        foreach (var part in stored.AsSpan(prefix.Length).Split(','))
        {
            var item = stored.AsSpan(prefix.Length)[part];
            if (!int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= (int)CellKind.Free || v > LevelMap.MaxValue)
            {
                return 0;
            }

            if (n == colours.Length || n == MaxColours)
            {
                return 0;
            }

            colours[n++] = (CellKind)v;
        }

        return n;
    }

    /// <summary>Forgets the stage's record once its level is solved.</summary>
    public void Forget(int stage)
    {
        var stats = _stats;
        if (stats.HasParam(Key(stage)))
        {
            stats.DeleteParam(Key(stage));
        }
    }

    /// <summary>FNV-1a over the map's text: stable across runs, unlike <see cref="string.GetHashCode()"/>.</summary>
    public static uint MapHash(string map)
    {
        uint h = 2166136261;
        foreach (char c in map)
        {
            h = (h ^ c) * 16777619;
        }

        return h;
    }

    private static string Prefix(int level, string map) =>
        string.Create(CultureInfo.InvariantCulture, $"{level}:{MapHash(map):x8}:");

    private static void Append(StringBuilder text, CellKind colour)
    {
        if (text[^1] != ':')
        {
            text.Append(',');
        }

        text.Append(((int)colour).ToString(CultureInfo.InvariantCulture));
    }
}
