using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The switches the UI states share: the common HUD, the settings button, the touch controls.</summary>
internal static class UiStateHelpers
{
    public static bool Mobile => GameController.Instance?.IsMobilePlatform ?? false;

    public static bool WithCursor => GameController.Instance?.IsPlatformWithCursor ?? false;

    /// <summary>The common HUD on or off (its component's enabled flag, which shows and hides its parts).</summary>
    public static void CommonHud(CommonUiPresenter? common, bool on)
    {
        if (common is { IsAlive: true })
        {
            common.Enabled = on;
        }
    }

    public static SceneObject? DefaultOf(Component? presenter) =>
        presenter is INavigablePresenter navigable ? navigable.DefaultNavigableObject : null;

    public static void TouchControls(IMobileControls? controls, bool character, bool car)
    {
        if (!Mobile || controls is null)
        {
            return;
        }
        if (character)
        {
            controls.UseCharacterControls();
        }
        else if (car)
        {
            controls.UseCarControls();
        }
        else
        {
            controls.SetEnabled(false);
        }
    }
}
