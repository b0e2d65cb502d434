using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the active camera. 3D sounds are heard from the most recently enabled listener
/// that is still enabled; with none, they play as 2D sounds.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => App.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable()
    {
        if (SceneObject.Application is { } app)
        {
            app.FindSystem<AudioSystem>()?.RemoveListener(this);
        }
    }
}
