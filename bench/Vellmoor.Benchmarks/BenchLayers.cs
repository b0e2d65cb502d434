using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Benchmarks;

/// <summary>The game's layers by name for benchmark scenes, with the game's layer table set up before the first look-up.</summary>
internal static class BenchLayers
{
    private static readonly bool Ready = SetUp();

    private static bool SetUp()
    {
        Layers.Init();
        return true;
    }

    public static int NameToLayer(string name) => Ready ? LayerMask.NameToLayer(name) : -1;

    public static LayerMask GetMask(params string[] names) => Ready ? LayerMask.GetMask(names) : LayerMask.None;
}
