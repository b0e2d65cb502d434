using System.Globalization;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.UI;

/// <summary>
/// The developer overlay of a development build (Left Shift + G shows and hides it): the frame time and rate, the
/// living characters, how many of them are fully simulated or simple, the same for the traffic's cars, and the raw
/// gamepad axes. Count texts are rewritten only when their count changes.
/// </summary>
public sealed class DebugUiPresenter : Component
{
    /// <summary>How often the frame time is rewritten, in real seconds: every frame would be unreadable.</summary>
    public const float FrameTimeRefreshSeconds = 0.25f;

    public Canvas? canvas;
    public Text? frameTimeText;
    public Text? totalCharacterCountText;
    public Text? activeCharacterCountText;
    public Text? simpleCharacterCountText;
    public Text? activeCarCountText;
    public Text? simpleCarCountText;
    public Text? gamepadInputDebugText;
    public SceneObject? gamepadInputDebugParent;

    /// <summary>Where the character counts come from; found in the scene when not set.</summary>
    public CharactersManager? charactersManager;

    public int previousTotalCharacterCount;
    public int previousActiveCharacterCount;
    public int previousSimpleCharacterCount;
    public int previousActiveCarCount;
    public int previousSimpleCarCount;

    private float frameSecondsSum;
    private int frameCount;
    private float sinceRefresh;

    protected override void Update()
    {
        charactersManager ??= SceneObject.Scene?.FindObjectOfType<CharactersManager>();
        if (charactersManager is { IsAlive: true } characters)
        {
            Show(totalCharacterCountText, characters.AlivePedestrianCount + characters.AliveZombieCount, ref previousTotalCharacterCount);
            Show(activeCharacterCountText, characters.ActiveCharacterCount, ref previousActiveCharacterCount);
            Show(simpleCharacterCountText, characters.SimpleCharacterCount, ref previousSimpleCharacterCount);
        }
        Show(activeCarCountText, CarAI_RCC.ActiveCarCount, ref previousActiveCarCount);
        Show(simpleCarCountText, CarAI_RCC.SimpleCarCount, ref previousSimpleCarCount);
        if (gamepadInputDebugParent is { ActiveSelf: true } && gamepadInputDebugText is { IsAlive: true } pad)
        {
            pad.Content = string.Format(CultureInfo.InvariantCulture, "Horizontal:{0}\nVertical:{1}\nToggleUIControl:{2}",
                InputHelper.HorizontalRaw, InputHelper.VerticalRaw, InputHelper.ToggleUIControl);
        }
        ShowFrameTime(Time.UnscaledDeltaTime);
    }

    private static void Show(Text? text, int value, ref int previous)
    {
        if (value == previous)
        {
            return;
        }
        previous = value;
        if (text is { IsAlive: true })
        {
            text.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowFrameTime(float seconds)
    {
        frameSecondsSum += seconds;
        frameCount++;
        sinceRefresh += seconds;
        if (sinceRefresh < FrameTimeRefreshSeconds || frameTimeText is not { IsAlive: true } text)
        {
            return;
        }
        var mean = frameSecondsSum / Math.Max(1, frameCount);
        text.Content = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms  {1:0} fps", mean * 1000f, mean > 0f ? 1f / mean : 0f);
        frameSecondsSum = 0f;
        frameCount = 0;
        sinceRefresh = 0f;
    }
}
