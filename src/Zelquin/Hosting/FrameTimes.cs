namespace Zelquin.Hosting;

/// <summary>The last frames' durations, kept without allocating so the numbers can be logged at the end.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] samples = new double[capacity];
    private int next;

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        samples[next] = milliseconds;
        next = (next + 1) % samples.Length;
        Count = Math.Min(Count + 1, samples.Length);
    }

    public double Percentile(double p)
    {
        var sorted = samples[..Count];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(p * (Count - 1)), 0, Count - 1)];
    }
}
