namespace Vellmoor;

/// <summary>The scene <c>--scene</c> opens.</summary>
public enum StartScene
{
    /// <summary>The city of Vellmoor (the default).</summary>
    City,

    /// <summary>The first test scene.</summary>
    First,

    /// <summary>The first test scene with post effects and particles on.</summary>
    Effects,
}
