namespace Vellmoor.Engine.Core;

/// <summary>Builds a scene's objects in code. Components added during the build are created together afterwards.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Scene scene);
}
