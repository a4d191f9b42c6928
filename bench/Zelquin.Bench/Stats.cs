namespace Zelquin.Bench;

/// <summary>Summary figures of a sample: median, 95th and 99th percentile, worst, and the count.</summary>
internal sealed record Summary(double Median, double P95, double P99, double Worst, double Best, int Count)
{
    public static Summary Of(IEnumerable<double> values)
    {
        var sorted = values.Where(double.IsFinite).Order().ToArray();
        if (sorted.Length == 0)
        {
            return new Summary(double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, 0);
        }

        return new Summary(At(sorted, 0.5), At(sorted, 0.95), At(sorted, 0.99), sorted[^1], sorted[0], sorted.Length);
    }

    /// <summary>The value below which the fraction <paramref name="p"/> of the sorted sample lies (nearest rank).</summary>
    public static double At(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
