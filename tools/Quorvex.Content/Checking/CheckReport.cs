using System.Globalization;
using System.Text;

namespace Quorvex.Content.Checking;

/// <summary>Everything one run of the checker found: every fault, never just the first, and the
/// per-stage figures.</summary>
internal sealed class CheckReport
{
    public List<string> Faults { get; } = [];

    public List<StageStats> Stages { get; } = [];

    public bool Passed => Faults.Count == 0;

    public void Fault(string where, string rule, string detail) => Faults.Add($"{where}: {rule}: {detail}");

    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("stage  levels  pictured  pieces min/med/max  solutions med  nodes med");
        foreach (var s in Stages)
        {
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Stage,5}  {s.Levels,6}  {s.Pictured,8}  {s.PiecesMin,6}/{s.PiecesMedian,2}/{s.PiecesMax,-8}  {s.SolutionsMedian,13}  {s.NodesMedian,9}"));
        }

        return sb.ToString();
    }
}
