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
}
