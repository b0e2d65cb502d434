using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Player;

/// <summary>What the game controller does first each frame and each physics step: the time and input snapshots.</summary>
[ExecutionOrder(-100)]
internal sealed class SnapshotDriver : Component
{
    protected override void Update()
    {
        TimeHelper.Update();
        InputHelper.Refresh(App);
        MobileDrag.Refresh(App);
    }

    protected override void FixedUpdate() => TimeHelper.FixedUpdate();
}
