/*
 * Turns an icon name into the colour and glyph a view paints. Callers such as
 * MissionItemComponentView.ShowIcon pass a sprite name to Of, which looks it up in a fixed table
 * and hands back a value they copy onto their disc and text. A miss still yields a drawable icon,
 * so callers need no check of their own. The set of names already warned about is static, so all
 * callers share it.
 */
using Vellmoor.Engine.Logging;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The mission and reward icons the content names: each a coloured disc with one glyph on it, drawn by the
/// interface itself. A name the table does not hold shows a grey question mark and is logged once.
/// </summary>
public static class MissionIcons
{
    public readonly record struct Icon(Color Colour, string Glyph);

    public static readonly Icon Unknown = new(Color.FromBytes(120, 128, 140), "?");

    /// <summary>
    /// Entries redraw on every RefreshView, so without this memory one missing name would log a
    /// warning each time.
    /// </summary>
    private static readonly HashSet<string> Reported = [];

    /// <summary>
    /// Ordinal keys must match exactly, case included: "Mission-Taxi" misses "mission-taxi". A key
    /// written twice here would not throw; the later line would win.
    /// </summary>
    private static readonly Dictionary<string, Icon> Table = new(StringComparer.Ordinal)
    {
        ["reward-cash"] = new(Color.FromBytes(255, 179, 64), "$"),
        ["reward-ammo"] = new(Color.FromBytes(150, 160, 110), "弹"),
        ["mission-talk"] = new(Color.FromBytes(75, 220, 16), "聊"),
        ["mission-shop"] = new(Color.FromBytes(64, 160, 255), "店"),
        ["mission-bat"] = new(Color.FromBytes(196, 140, 80), "棍"),
        ["mission-wardrobe"] = new(Color.FromBytes(220, 110, 200), "衣"),
        ["mission-zombie-car"] = new(Color.FromBytes(120, 200, 90), "撞"),
        ["mission-zombie-gun"] = new(Color.FromBytes(230, 80, 70), "枪"),
        ["mission-zombie-melee"] = new(Color.FromBytes(240, 140, 60), "拳"),
        ["mission-taxi"] = new(Color.FromBytes(250, 210, 50), "客"),
        ["mission-save"] = new(Color.FromBytes(80, 200, 220), "救"),
        ["mission-car-off"] = new(Color.FromBytes(150, 110, 230), "推"),
        ["mission-fall"] = new(Color.FromBytes(110, 130, 240), "落"),
        ["mission-grenade"] = new(Color.FromBytes(200, 90, 60), "炸"),
        ["mission-money"] = new(Color.FromBytes(255, 200, 80), "钱"),
        ["mission-run"] = new(Color.FromBytes(90, 210, 150), "跑"),
        ["mission-drive"] = new(Color.FromBytes(70, 170, 240), "驾"),
        ["mission-subway"] = new(Color.FromBytes(60, 130, 200), "铁"),
        ["mission-hijack"] = new(Color.FromBytes(235, 100, 120), "抢"),
        ["mission-spend"] = new(Color.FromBytes(255, 160, 90), "买"),
        ["mission-ads"] = new(Color.FromBytes(170, 170, 190), "播"),
        ["mission-build"] = new(Color.FromBytes(210, 170, 100), "建"),
        ["mission-zombie"] = new(Color.FromBytes(100, 190, 80), "尸"),
        ["mission-cargo"] = new(Color.FromBytes(190, 140, 90), "箱"),
    };

    public static IReadOnlyCollection<string> Names => Table.Keys;

    public static Icon Of(string? name)
    {
        // The null test must come first, since TryGetValue throws on a null key; ShowIcon passes
        // null when a mission has no config.
        if (name is not null && Table.TryGetValue(name, out var icon))
        {
            return icon;
        }
        // Add returns true only the first time a name is stored. Null is stored as the empty name,
        // so both share one warning.
        if (Reported.Add(name ?? ""))
        {
            Log.Warning($"Missions: no icon is called '{name}'; a question mark stands in.");
        }
        return Unknown;
    }
}
