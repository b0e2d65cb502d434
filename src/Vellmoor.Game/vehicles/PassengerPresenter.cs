using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The figure seated in the taxi during a ride, dressed like the passenger (who rides hidden): it takes the
/// passenger's body — meshes and colours — and sits.
/// </summary>
public sealed class PassengerPresenter : Component
{
    private const string SittingParameter = "Sitting";

    /// <summary>The seated figure's body.</summary>
    public CharacterModel? skinnedMeshRenderer;

    protected override void OnEnable()
    {
        if (skinnedMeshRenderer?.SceneObject.GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(SittingParameter, true);
            animator.Play(HumanoidClips.SitIdle);
        }
    }

    /// <summary>Puts on the body of <paramref name="renderer"/> (a <see cref="CharacterModel"/>); anything else is ignored.</summary>
    public void UpdateSkin(Component? renderer)
    {
        if (renderer is CharacterModel { Body: { } body } && skinnedMeshRenderer is { IsAlive: true } model)
        {
            model.Body = body;
        }
    }
}
