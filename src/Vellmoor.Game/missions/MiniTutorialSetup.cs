using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Missions;

/// <summary>The row of mini tutorials as the scene holds it, in the order they are offered.</summary>
public sealed class MiniTutorialSetup : Component
{
    public enum PlatformFilter
    {
        AllPlatforms = 0,
        MobileOnly = 1,
        DesktopOnly = 2,
    }

    public sealed class Step
    {
        public string text = string.Empty;

        public MiniTutorialType type;

        /// <summary>The control the finger points at; none shows no finger.</summary>
        public RectTransform? pointAtTarget;

        public PlatformFilter platformFilter;

        /// <summary>The class name of the only UI state the hint shows in; empty for any.</summary>
        public string uiStateFilter = string.Empty;

        /// <summary>Done in this run of the game; never stored.</summary>
        public bool completed;

        /// <summary>Whether the step belongs to the row on this platform (phones and tablets, or the rest).</summary>
        public bool MatchesPlatform(bool mobile) => platformFilter switch
        {
            PlatformFilter.MobileOnly => mobile,
            PlatformFilter.DesktopOnly => !mobile,
            _ => true,
        };
    }

    public List<Step> Steps = [];
}
