using System.Reflection;
using Quorvex.Puzzle;

namespace Quorvex.Content.Shapes;

/// <summary>The silhouettes of shapes.txt, parsed once.</summary>
internal static class ShapeLibrary
{
    private static readonly Lazy<IReadOnlyList<Shape>> Loaded = new(() => Parse(ReadResource()));

    public static IReadOnlyList<Shape> All => Loaded.Value;

    /// <summary>Parses the text-art format described at the top of shapes.txt. Malformed art is a
    /// mistake in the tool's own data, so it throws with the entry's name rather than being skipped.</summary>
    public static IReadOnlyList<Shape> Parse(string text)
    {
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n')
            .Where(l => l.Length > 0 && !l.StartsWith(';'))
            .ToList();
        var shapes = new List<Shape>();
        const int N = LevelMap.Size;
        for (int i = 0; i < lines.Count; i += N + 1)
        {
            string name = lines[i].Trim();
            if (i + N >= lines.Count)
            {
                throw new FormatException($"shape {name}: fewer than {N} rows");
            }

            var open = new bool[N, N];
            var wall = new bool[N, N];
            for (int r = 0; r < N; r++)
            {
                string row = lines[i + 1 + r];
                if (row.Length != N)
                {
                    throw new FormatException($"shape {name}: row {r + 1} has {row.Length} characters, expected {N}");
                }

                for (int x = 0; x < N; x++)
                {
                    int y = N - 1 - r;
                    switch (row[x])
                    {
                        case '#':
                            open[x, y] = true;
                            break;
                        case 'o':
                            wall[x, y] = true;
                            break;
                        case '.':
                            break;
                        default:
                            throw new FormatException($"shape {name}: unexpected '{row[x]}' in row {r + 1}");
                    }
                }
            }

            shapes.Add(new Shape(name, open, wall));
        }

        return shapes;
    }

    private static string ReadResource()
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Quorvex.Content.Shapes.shapes.txt")
            ?? throw new InvalidOperationException("shapes.txt is not embedded");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
