namespace Vellmoor;

/// <summary>The development scene the <c>--dev</c> switches open in place of the game.</summary>
public enum DevScene
{
    None,

    /// <summary><c>--gallery</c>: every widget and its states.</summary>
    Gallery,

    /// <summary><c>--characters</c>: every body in rows, one row per animation.</summary>
    Characters,

    /// <summary><c>--characters --tumble</c>: the showcase with a crate knocking a crowd of ragdolls over.</summary>
    Tumble,

    /// <summary><c>--play</c>: the city with the player on foot at the respawn point, no menu.</summary>
    Play,

    /// <summary><c>--render-models</c>: three bodies rendered to screenshot0–2.png in the data folder, then quit.</summary>
    RenderModels,
}
