namespace Brisa.Bench.Room;

/// <summary>Round-trip times in milliseconds and the percentiles the room benchmarks report.</summary>
public sealed class RoundTripStats
{
    private readonly List<double> samples = [];

    /// <summary>How many round trips were recorded.</summary>
    public int Count => samples.Count;

    /// <summary>Records one round trip.</summary>
    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>The smallest recorded time that at least the fraction <paramref name="p"/> of all samples do not exceed.</summary>
    public double Percentile(double p)
    {
        if (samples.Count == 0)
            throw new InvalidOperationException("no round trip was recorded");
        samples.Sort();
        return samples[Math.Clamp((int)Math.Ceiling(p * samples.Count) - 1, 0, samples.Count - 1)];
    }

    /// <summary>"n=.. p50=.. ms p99=.. ms max=.. ms".</summary>
    public override string ToString() =>
        $"n={Count} p50={Percentile(0.50):0.00} ms p99={Percentile(0.99):0.00} ms max={Percentile(1.0):0.00} ms";
}
