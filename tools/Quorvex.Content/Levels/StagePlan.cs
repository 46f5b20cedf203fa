using Quorvex.Puzzle;

namespace Quorvex.Content.Levels;

/// <summary>What one stage file holds and how hard its levels are made.</summary>
/// <param name="Stage">Stage number, the N of levels_N.xml.</param>
/// <param name="Levels">Number of level records in the file.</param>
/// <param name="MinPieces">Pieces of the first level; the count rises evenly to <paramref name="MaxPieces"/>.</param>
/// <param name="MaxPieces">Pieces of the last levels.</param>
/// <param name="PictureShare">Share of levels that carry a picture.</param>
/// <param name="MinPieceSize">Smallest piece allowed (one-cell pieces only in the first stage).</param>
/// <param name="Hardness">0…1: which of the candidates for a level is kept, from the one that
/// needed the fewest search nodes (0) to the one that needed the most (1).</param>
/// <param name="SolutionCap">Most solutions a kept level may have where a candidate within it
/// exists: many solutions mean interchangeable pieces, which make a level easier than its search
/// effort suggests.</param>
/// <param name="Ordinary">Part of the main progression, whose difficulty must not fall.</param>
internal sealed record StagePlan(int Stage, int Levels, int MinPieces, int MaxPieces, double PictureShare, int MinPieceSize, double Hardness, int SolutionCap, bool Ordinary)
{
    /// <summary>The pieces of level <paramref name="index"/>: an even ramp across the stage.</summary>
    public int PiecesAt(int index) => MinPieces + (int)((long)index * (MaxPieces - MinPieces + 1) / Levels);

    /// <summary>The plan of every stage. Stages 1–15 climb from 3–5 pieces to 10–12; 16 and 17 are
    /// the seeds of the two endless stages; 18 and 19 are the hard finale; 20 holds bonus levels and
    /// daily puzzles of middle difficulty.</summary>
    public static IReadOnlyList<StagePlan> All { get; } = Build();

    private static List<StagePlan> Build()
    {
        // Warm Up ends on a picture, and Meadow has one every tenth level, so that the gallery has
        // something in it long before the pictured stages.
        var list = new List<StagePlan> { new(0, 10, 2, 3, 0.1, 1, 0.0, 1, true) };

        // Meadow climbs from three pieces to five as the later stages do and keeps the hardest of its
        // candidates: with so few pieces most levels lay themselves, and only the hardest give a
        // practised player a few that need a second look before Seaside.
        list.Add(new(1, 40, 3, 5, 0.1, 2, 1.0, 2, true));
        for (int s = 2; s <= 15; s++)
        {
            int lo = 3 + ((s - 1) / 2);
            int hi = s == 15 ? 12 : lo + 1 + ((s - 1) % 2);
            double pictures = s >= 2 ? 1.0 / 3 : 0;
            list.Add(new(s, 40, lo, hi, pictures, 2, 0.3 + (0.4 * (s - 1) / 14), s < 12 ? 2 : 6, true));
        }

        list.Add(new(StageNumbers.EndlessShort, 30, 10, 12, 1.0 / 3, 2, 0.75, 8, true));
        list.Add(new(StageNumbers.EndlessLong, 30, 10, 12, 1.0 / 3, 2, 0.8, 8, true));
        list.Add(new(18, 40, 11, 12, 1.0 / 3, 2, 0.9, 8, true));
        list.Add(new(StageNumbers.LastOrdinary, 40, 11, 12, 1.0 / 3, 2, 1.0, 8, true));
        list.Add(new(StageNumbers.Bonus, 150, 6, 9, 1.0 / 3, 2, 0.5, 4, false));
        return list;
    }
}
