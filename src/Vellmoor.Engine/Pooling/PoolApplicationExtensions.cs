using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Pooling;

public static class PoolApplicationExtensions
{
    /// <summary>The application's pools (made on first use).</summary>
    public static PoolSystem Pools(this Application app) => app.GetSystem<PoolSystem>();
}
