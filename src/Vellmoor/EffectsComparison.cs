using System.Globalization;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor;

/// <summary>
/// Measures what the drawing effects cost in one run: frame after frame it switches to the next of every effect,
/// none, and every effect but one, so all of them fly the same path under the same machine load. The summary gives
/// the median frame of each and a ratio of all to none.
/// </summary>
/// <remarks>
/// Beside the wall-clock medians it gives the mean processor time of a frame (every thread of the process, the
/// rasteriser's included) for all and none: on a shared machine a frame's wall time depends on what else runs, its
/// processor time far less, so <c>fx_cpu_ratio</c> is the steadier of the two ratios. The order of the sets is
/// shuffled afresh for every round. The renderer keeps its shadow cascades over a few
/// frames (the near one redrawn every second frame, the far one every third); a fixed order would lock those redraws
/// to the round, so one set would always pay for them and another never.
/// </remarks>
public sealed class EffectsComparison
{
    private readonly RenderEffects[] sets;
    private readonly int[] order;
    private readonly List<double>[] samples;
    private readonly List<double>[] cpuSamples;
    private readonly EngineRandom random = new(20261224);
    private int position;

    public EffectsComparison()
    {
        sets = [RenderEffects.All, RenderEffects.None, .. EffectsOption.Names.Select(n => RenderEffects.All & ~n.Effect)];
        order = Enumerable.Range(0, sets.Length).ToArray();
        samples = sets.Select(_ => new List<double>()).ToArray();
        cpuSamples = sets.Select(_ => new List<double>()).ToArray();
        position = order.Length - 1;
    }

    /// <summary>The effects for the coming frame.</summary>
    public RenderEffects Next()
    {
        if (++position == order.Length)
        {
            position = 0;
            for (var i = order.Length - 1; i > 0; i--)
            {
                var j = random.Range(0, i + 1);
                (order[i], order[j]) = (order[j], order[i]);
            }
        }
        return sets[order[position]];
    }

    /// <summary>True when the frame just drawn had every effect on.</summary>
    public bool CurrentIsAll => order[position] == 0;

    /// <param name="frameMilliseconds">Wall-clock length of the frame just drawn.</param>
    /// <param name="processorMilliseconds">Processor time the whole process spent on it.</param>
    public void Add(double frameMilliseconds, double processorMilliseconds)
    {
        samples[order[position]].Add(frameMilliseconds);
        cpuSamples[order[position]].Add(processorMilliseconds);
    }

    public IEnumerable<KeyValuePair<string, string>> Summary()
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var all = BenchStatistics.Quantile(samples[0], 0.5);
        var none = BenchStatistics.Quantile(samples[1], 0.5);
        yield return new("fx_all_ms", F(all));
        yield return new("fx_none_ms", F(none));
        yield return new("fx_ratio", none > 0 ? F(all / none) : "0");
        var cpuAll = cpuSamples[0].DefaultIfEmpty().Average();
        var cpuNone = cpuSamples[1].DefaultIfEmpty().Average();
        yield return new("fx_cpu_all_ms", F(cpuAll));
        yield return new("fx_cpu_none_ms", F(cpuNone));
        yield return new("fx_cpu_ratio", cpuNone > 0 ? F(cpuAll / cpuNone) : "0");
        for (var i = 0; i < EffectsOption.Names.Count; i++)
        {
            yield return new($"fx_{EffectsOption.Names[i].Name}_ms", F(all - BenchStatistics.Quantile(samples[i + 2], 0.5)));
        }
    }
}
