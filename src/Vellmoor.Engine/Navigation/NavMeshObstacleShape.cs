namespace Vellmoor.Engine.Navigation;

public enum NavMeshObstacleShape
{
    Box = 0,

    /// <summary>An upright cylinder; only its transform's yaw matters.</summary>
    Cylinder = 1,
}
