using System.Globalization;

namespace Vellmoor;

/// <summary>Frame-time samples and the one-line summary tools read.</summary>
public sealed class BenchStatistics
{
    private readonly List<double> frames = [];
    private readonly List<double> renders = [];

    public int Count => frames.Count;

    /// <summary>The median frame in milliseconds (0 without samples).</summary>
    public double Median => Quantile(frames, 0.5);

    /// <summary>The frame time a quarter of the frames beat: a busy machine adds waits to frames, rarely takes them away.</summary>
    public double LowerQuartile => Quantile(frames, 0.25);

    /// <summary>The frame time 95 % of the frames beat.</summary>
    public double Percentile95 => Quantile(frames, 0.95);

    public void Add(double frameMilliseconds, double renderMilliseconds)
    {
        frames.Add(frameMilliseconds);
        renders.Add(renderMilliseconds);
    }

    /// <summary>The value at fraction <paramref name="q"/> of the sorted samples (nearest rank).</summary>
    public static double Quantile(IReadOnlyList<double> samples, double q)
    {
        if (samples.Count == 0)
        {
            return 0;
        }
        var sorted = samples.OrderBy(x => x).ToArray();
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Summary(IEnumerable<KeyValuePair<string, string>>? extra = null)
    {
        var sims = frames.Select((f, i) => Math.Max(0, f - renders[i])).ToList();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"bench: frames={frames.Count} median_ms={Quantile(frames, 0.5):0.00} p95_ms={Quantile(frames, 0.95):0.00} " +
            $"max_ms={(frames.Count == 0 ? 0 : frames.Max()):0.00} sim_median_ms={Quantile(sims, 0.5):0.00} " +
            $"render_median_ms={Quantile(renders, 0.5):0.00}");
        if (extra is not null)
        {
            foreach (var (key, value) in extra)
            {
                line += $" {key}={value}";
            }
        }
        return line;
    }
}
