namespace Quorvex.Content.Checking;

/// <summary>One row of the checker's table.</summary>
internal sealed record StageStats(int Stage, int Levels, int PiecesMin, int PiecesMedian, int PiecesMax, long SolutionsMedian, long NodesMedian, int Pictured);
