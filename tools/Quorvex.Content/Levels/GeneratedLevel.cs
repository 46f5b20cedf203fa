using Quorvex.Content.Checking;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Content.Levels;

/// <summary>One level made by the generator, with what the solver measured of it.</summary>
internal sealed record GeneratedLevel(string ShapeName, CellKind[,] Grid, SolveResult Solve, string Key)
{
    public string? Picture { get; init; }
}
