using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Core.States;

/// <summary>A screen whose first control for gamepad navigation the UI state selects.</summary>
public interface INavigablePresenter
{
    SceneObject? DefaultNavigableObject { get; }
}
