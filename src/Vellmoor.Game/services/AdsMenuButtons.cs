using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using static Vellmoor.Game.UI.UiStyle;

namespace Vellmoor.Game.Services;

/// <summary>
/// The advertising service's two buttons: the consent dialogue for a player who answered it before, and the
/// mediation debugger. They post their messages through <see cref="GlobalHubButton"/> and exist only where
/// advertisements can be offered (<see cref="AdsOnlyObject"/>).
/// </summary>
public static class AdsMenuButtons
{
    public const string PrivacyLabel = "隐私设置";
    public const string DebuggerLabel = "广告调试";

    /// <summary>Adds both buttons side by side, the first with its top-left at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static SceneObject Add(Transform parent, float x, float y, float buttonWidth = 150f, float height = 44f)
    {
        var row = Place("AdsButtons", parent, x, y, buttonWidth * 2f + 20f, height);
        row.SceneObject.AddComponent<AdsOnlyObject>();
        Add(row.Transform, "PrivacySettings", 0f, buttonWidth, height, PrivacyLabel, Messages.ManageExistingPrivacySettings);
        Add(row.Transform, "MediationDebugger", buttonWidth + 20f, buttonWidth, height, DebuggerLabel, Messages.OpenMediationDebugger);
        return row.SceneObject;
    }

    private static void Add(Transform row, string name, float x, float width, float height, string label, Messages message)
    {
        var button = Button(Place(name, row, x, 0f, width, height), label, fontSize: 20f);
        button.SceneObject.AddComponent<GlobalHubButton>().message = message;
    }
}
