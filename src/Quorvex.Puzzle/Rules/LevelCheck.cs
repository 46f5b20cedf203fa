using System.Globalization;

namespace Quorvex.Puzzle.Rules;

/// <summary>What the level rules found for one level: every broken rule, and the search's figures
/// when the level was fit to be searched.</summary>
public sealed class LevelCheck
{
    public LevelCheck(IReadOnlyList<LevelFault> faults, SolveResult? solve)
    {
        Faults = faults;
        Solve = solve;
    }

    public IReadOnlyList<LevelFault> Faults { get; }

    /// <summary>The exact-cover search's result; null when a structural rule already failed.</summary>
    public SolveResult? Solve { get; }

    public bool Passed => Faults.Count == 0;

    /// <summary>One line for a person: the figures of a good level, or the first broken rule in full and the names of the others.</summary>
    public string Summary
    {
        get
        {
            if (!Passed)
            {
                var others = new List<string>();
                for (int i = 1; i < Faults.Count; i++)
                {
                    if (Faults[i].Rule != Faults[0].Rule && !others.Contains(Faults[i].Rule))
                    {
                        others.Add(Faults[i].Rule);
                    }
                }

                return others.Count == 0 ? Faults[0].ToString() : Faults[0] + " · also " + string.Join(", ", others);
            }

            var s = Solve!.Value;
            string solutions = s.Solutions == 1 ? "1 solution" : string.Create(CultureInfo.InvariantCulture, $"{s.Solutions:N0} solutions");
            string atLeast = s.Stopped ? "at least " : string.Empty;
            return string.Create(CultureInfo.InvariantCulture, $"solvable: {atLeast}{solutions}, {s.Pieces} pieces, difficulty {s.Nodes:N0} search nodes");
        }
    }
}
