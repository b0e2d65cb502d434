using Vellmoor.Engine.Rendering;

namespace Vellmoor;

/// <summary>
/// The <c>--effects</c> value: <c>all</c>, <c>none</c>, <c>compare</c> (with <c>--bench</c>: every frame draws the
/// next of all effects, none, and all but one, and the line reports each one's cost), or names joined by commas
/// (<c>shadows,aa,ao,sky,water,fade</c>); a list that starts with a minus-prefixed name takes those away from all.
/// </summary>
public static class EffectsOption
{
    public static readonly IReadOnlyList<(string Name, RenderEffects Effect)> Names =
    [
        ("shadows", RenderEffects.Shadows),
        ("aa", RenderEffects.AntiAliasing),
        ("ao", RenderEffects.AmbientOcclusion),
        ("sky", RenderEffects.SkyDetail),
        ("water", RenderEffects.WaterDetail),
        ("fade", RenderEffects.DistanceFade),
    ];

    public static bool TryParse(string text, out RenderEffects effects, out bool compare)
    {
        compare = false;
        effects = RenderEffects.All;
        switch (text)
        {
            case "all":
                return true;
            case "none":
                effects = RenderEffects.None;
                return true;
            case "compare":
                compare = true;
                return true;
        }
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
        {
            return false;
        }
        var subtract = parts[0].StartsWith('-');
        effects = subtract ? RenderEffects.All : RenderEffects.None;
        foreach (var part in parts)
        {
            if (part.StartsWith('-') != subtract)
            {
                return false;
            }
            var name = subtract ? part[1..] : part;
            var found = Names.Where(n => n.Name == name).Select(n => (RenderEffects?)n.Effect).FirstOrDefault();
            if (found is null)
            {
                return false;
            }
            effects = subtract ? effects & ~found.Value : effects | found.Value;
        }
        return true;
    }
}
