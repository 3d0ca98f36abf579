/*
 * Reduces a set of samples to one figure, leaving the caller's data unchanged. Every method
 * returns 0 for no samples, so a 0 may mean no data.
 */
namespace Fletch.Bench.Harness;

public static class Stats
{
    public static double Mean(ReadOnlySpan<double> values)
    {
        if (values.Length == 0) return 0;
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    /// <summary>The nearest-rank percentile (0..100) of the values.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double percent)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // The rank counts from 1: for 10 values, percent 95 gives ceil(9.5) = 10, so index 9.
        // Percent 0 gives rank 0, which the clamp lifts to index 0.
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static double Max(ReadOnlySpan<double> values)
    {
        double m = 0;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }

    public static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        if (s.Length == 0) return 0;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
