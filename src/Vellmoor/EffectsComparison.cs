using System.Globalization;
using Vellmoor.Engine.Rendering;

namespace Vellmoor;

/// <summary>
/// Measures what the drawing effects cost in one run: frame after frame it switches to the next of every effect,
/// none, and every effect but one, so all of them fly the same path under the same machine load. The summary gives
/// the median frame of each and a ratio of all to none.
/// </summary>
public sealed class EffectsComparison
{
    private readonly RenderEffects[] cycle;
    private readonly List<double>[] samples;
    private int current;

    public EffectsComparison()
    {
        cycle = [RenderEffects.All, RenderEffects.None, .. EffectsOption.Names.Select(n => RenderEffects.All & ~n.Effect)];
        samples = cycle.Select(_ => new List<double>()).ToArray();
    }

    /// <summary>The effects for the coming frame.</summary>
    public RenderEffects Next()
    {
        current = (current + 1) % cycle.Length;
        return cycle[current];
    }

    /// <summary>True when the frame just drawn had every effect on.</summary>
    public bool CurrentIsAll => current == 0;

    public void Add(double frameMilliseconds) => samples[current].Add(frameMilliseconds);

    public IEnumerable<KeyValuePair<string, string>> Summary()
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var all = BenchStatistics.Quantile(samples[0], 0.5);
        var none = BenchStatistics.Quantile(samples[1], 0.5);
        yield return new("fx_all_ms", F(all));
        yield return new("fx_none_ms", F(none));
        yield return new("fx_ratio", none > 0 ? F(all / none) : "0");
        for (var i = 0; i < EffectsOption.Names.Count; i++)
        {
            yield return new($"fx_{EffectsOption.Names[i].Name}_ms", F(all - BenchStatistics.Quantile(samples[i + 2], 0.5)));
        }
    }
}
