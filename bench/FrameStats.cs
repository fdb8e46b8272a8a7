namespace Blockwalk.Bench;

/// <summary>Median and 99th percentile of a set of frame times.</summary>
public static class FrameStats
{
    public static (double Median, double P99) Of(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        if (sorted.Length == 0) return (double.NaN, double.NaN);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (At(0.5), At(0.99));
    }

    /// <summary>Least, median and greatest of a few per-round figures.</summary>
    public static (double Min, double Median, double Max) Spread(List<double> samples) =>
        samples.Count == 0 ? (double.NaN, double.NaN, double.NaN) : (samples.Min(), Of(samples).Median, samples.Max());
}
