using System.Globalization;

namespace Quorvex.Benchmarks.Figures;

/// <summary>The runs of a paired measurement: per round, one cost of each program per pair, so
/// that a ratio is taken within a pair (the same minute of a shared machine) before any median.</summary>
internal sealed class Samples(string[] programs)
{
    private readonly List<(int Round, ProcessCost[] Pair)> _pairs = [];

    public void Add(int round, ProcessCost[] pair) => _pairs.Add((round, pair));

    /// <summary>A table row: both medians, the median of the pairs' ratios, each round's median ratio and the interquartile range of all ratios.</summary>
    public string Row(string label, string a, string b, Func<ProcessCost, double> measure, string unit, string goal)
    {
        int ia = Array.IndexOf(programs, a), ib = Array.IndexOf(programs, b);
        var ratios = _pairs.Select(p => measure(p.Pair[ia]) / measure(p.Pair[ib])).ToList();
        var rounds = _pairs.GroupBy(p => p.Round).Select(g => Median(g.Select(p => measure(p.Pair[ia]) / measure(p.Pair[ib])).ToList()));
        double ma = Median(_pairs.Select(p => measure(p.Pair[ia])).ToList()), mb = Median(_pairs.Select(p => measure(p.Pair[ib])).ToList());
        return F($"| {label} | {ma:F3} {unit} | {b} {mb:F3} {unit} | **{Median(ratios):F2}** (rounds {string.Join(" / ", rounds.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))}; [{Quantile(ratios, 0.25):F2}–{Quantile(ratios, 0.75):F2}]) | {goal} |");
    }

    /// <summary>A table row of peak RSS: both medians and the median of the pairs' differences with its interquartile range.</summary>
    public string Difference(string label, string a, string b, string goal)
    {
        int ia = Array.IndexOf(programs, a), ib = Array.IndexOf(programs, b);
        var d = _pairs.Select(p => p.Pair[ia].PeakMiB - p.Pair[ib].PeakMiB).ToList();
        double ma = Median(_pairs.Select(p => p.Pair[ia].PeakMiB).ToList()), mb = Median(_pairs.Select(p => p.Pair[ib].PeakMiB).ToList());
        return F($"| {label} | {ma:F1} MiB | {b} {mb:F1} MiB | **{Median(d):+0.0;-0.0} MiB** [{Quantile(d, 0.25):+0.0;-0.0}–{Quantile(d, 0.75):+0.0;-0.0}] | {goal} |");
    }

    private static double Median(List<double> xs) => Quantile(xs, 0.5);

    private static double Quantile(List<double> xs, double q)
    {
        var s = xs.Order().ToArray();
        double at = q * (s.Length - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return s[lo] + ((s[hi] - s[lo]) * (at - lo));
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
