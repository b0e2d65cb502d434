using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// Keeps exactly one camera and one audio listener alive while the game states switch cameras: a spare camera
/// draws a frame in which no game camera is on, and a spare listener hears when no other listener does. Runs
/// after every other frame step. Listeners are counted live, so one made later (a car's camera) counts too.
/// </summary>
[ExecutionOrder(10000)]
public sealed class DummyCameraAndAudioListenerManager : Component
{
    public Camera? dummyCamera;
    public AudioListener? dummyAudioListener;

    protected override void Awake()
    {
        if (dummyCamera is not null)
        {
            dummyCamera.Enabled = false;
        }
        if (dummyAudioListener is not null)
        {
            dummyAudioListener.Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (dummyCamera is not null)
        {
            var enabledCameras = App.GetSystem<RenderWorld>().Cameras.Count;
            if (enabledCameras == 0)
            {
                dummyCamera.Enabled = true;
            }
            else if (enabledCameras > 1 && dummyCamera.Enabled && dummyCamera.SceneObject.ActiveInHierarchy)
            {
                dummyCamera.Enabled = false;
            }
        }
        if (dummyAudioListener is not null)
        {
            var listening = App.GetSystem<AudioSystem>().EnabledListenerCount;
            if (listening == 0)
            {
                dummyAudioListener.Enabled = true;
            }
            else if (listening > 1 && dummyAudioListener.Enabled)
            {
                dummyAudioListener.Enabled = false;
            }
        }
    }
}
