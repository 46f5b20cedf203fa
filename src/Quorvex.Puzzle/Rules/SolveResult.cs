namespace Quorvex.Puzzle.Rules;

/// <summary>What the exact-cover search found for one level.</summary>
/// <param name="Pieces">Number of colours, so pieces, in the level.</param>
/// <param name="Placements">Candidate placements of all pieces on the open cells.</param>
/// <param name="Solutions">Ways to place every piece, in its fixed orientation, on the open cells
/// (capped at the search's limit).</param>
/// <param name="Nodes">Placements tried by the search until it had counted every solution.</param>
/// <param name="Stopped">The search reached its solution or node limit before it had seen every
/// solution: the counts are lower bounds.</param>
public readonly record struct SolveResult(int Pieces, int Placements, long Solutions, long Nodes, bool Stopped = false);
