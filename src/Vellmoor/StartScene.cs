namespace Vellmoor;

/// <summary>The scene <c>--scene</c> opens.</summary>
public enum StartScene
{
    /// <summary>The game: the boot scene, then the main menu over the city (the default).</summary>
    Game,

    /// <summary>The bare city of Vellmoor under a view camera (also what <c>--camera</c> opens).</summary>
    City,

    /// <summary>The first test scene.</summary>
    First,

    /// <summary>The first test scene with post effects and particles on.</summary>
    Effects,
}
