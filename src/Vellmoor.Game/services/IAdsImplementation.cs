namespace Vellmoor.Game.Services;

/// <summary>A rewarded-advertising back end, in the order the rewarded path uses its operations.</summary>
public interface IAdsImplementation
{
    /// <summary>Starts the back end; it reports readiness through <see cref="AdController"/>.</summary>
    void Init();

    /// <summary>Called once per frame by the game controller (through <see cref="AdController.Update"/>).</summary>
    void Update();

    /// <summary>Shows one rewarded advertisement now; the back end grants the pending reward when it was watched.</summary>
    void ShowRewardedAd();
}
