using System.Diagnostics;
using System.Globalization;

namespace Tessera.Bench;

/// <summary>One figure: the median and 90th percentile of n samples.</summary>
public sealed record BenchResult(string Name, string Unit, double Median, double P90, int N)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"name\": \"{Name}\", \"unit\": \"{Unit}\", \"median\": {Median:0.####}, \"p90\": {P90:0.####}, \"n\": {N}}}");
}

/// <summary>Times repeated runs of an action after a warm-up, on one thread.</summary>
public static class Measure
{
    /// <summary>
    /// Times <paramref name="samples"/> runs of <paramref name="run"/>; each run may report how many operations
    /// it made, and a sample is the time per operation. <paramref name="unit"/> is "ms", "us" or "ns".
    /// </summary>
    public static BenchResult Time(string name, string unit, int samples, Func<int> run)
    {
        // Warm up long enough for the JIT's tiering to settle on optimised code.
        long warmupEnd = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        for (int i = 0; i < 50 || Stopwatch.GetTimestamp() < warmupEnd; i++)
        {
            run();
        }

        double scale = unit switch
        {
            "ms" => 1e3,
            "us" => 1e6,
            "ns" => 1e9,
            _ => throw new ArgumentException($"unknown unit {unit}", nameof(unit)),
        };
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            int operations = run();
            long ticks = Stopwatch.GetTimestamp() - start;
            times[i] = ticks * scale / Stopwatch.Frequency / Math.Max(1, operations);
        }

        Array.Sort(times);
        return new BenchResult(name, unit, Percentile(times, 0.5), Percentile(times, 0.9), samples);
    }

    /// <summary>A figure measured elsewhere (for example a whole process's start), reported as it is.</summary>
    public static BenchResult FromSamples(string name, string unit, double[] samples)
    {
        double[] sorted = [.. samples.Order()];
        return new BenchResult(name, unit, Percentile(sorted, 0.5), Percentile(sorted, 0.9), sorted.Length);
    }

    private static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        double position = q * (sorted.Length - 1);
        int low = (int)Math.Floor(position);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (position - low);
    }
}
