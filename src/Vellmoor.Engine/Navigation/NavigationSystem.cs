using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// Holds the application's navigation mesh and keeps obstacles' blocking current. Components reach it with
/// <c>App.GetSystem&lt;NavigationSystem&gt;()</c>; the scene build hands it the city's mesh through <see cref="Mesh"/>.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshObstacle> obstacles = [];
    private NavMesh mesh = NavMesh.CreateEmpty();

    /// <summary>Before the frame's components run, so obstacles that moved last frame block where they now stand.</summary>
    public override int Order => -50;

    /// <summary>
    /// The mesh every agent and obstacle of this application uses; empty until the scene sets one. Replacing it
    /// moves every enabled obstacle's blocking onto the new mesh; paths computed on the old one read as invalid.
    /// </summary>
    public NavMesh Mesh
    {
        get => mesh;
        set
        {
            if (value is null)
            {
                Log.Warning("NavigationSystem.Mesh set to null; an empty navigation mesh is used instead.");
                value = NavMesh.CreateEmpty();
            }
            if (ReferenceEquals(value, mesh))
            {
                return;
            }
            foreach (var obstacle in obstacles)
            {
                obstacle.Release();
            }
            mesh = value;
            foreach (var obstacle in obstacles)
            {
                obstacle.Refresh(force: true);
            }
            MeshChanged?.Invoke(mesh);
        }
    }

    /// <summary>Raised after <see cref="Mesh"/> was replaced.</summary>
    public event Action<NavMesh>? MeshChanged;

    internal void Register(NavMeshObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle))
        {
            obstacles.Add(obstacle);
        }
    }

    internal void Unregister(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);

    protected internal override void FrameStart()
    {
        foreach (var obstacle in obstacles)
        {
            obstacle.Refresh(force: false);
        }
    }
}
