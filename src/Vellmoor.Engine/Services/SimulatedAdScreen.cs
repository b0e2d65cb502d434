using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Services;

/// <summary>
/// The simulated advertisement on screen: a full-screen card above every other canvas with a real-time countdown,
/// a progress bar and a close button. It only draws; <see cref="SimulatedRewardedAdService"/> runs the clock, so the
/// countdown goes on at time scale 0 and while the game's screens are switched off.
/// </summary>
public sealed class SimulatedAdScreen : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    public const string SkipLabel = "Skip (no reward)";
    public const string CloseLabel = "Close";
    public const string EarnedText = "Reward earned";

    public Text? countdownText;
    public Text? statusText;
    public Image? progressFill;
    public Button? closeButton;
    public Text? closeLabel;

    /// <summary>What the close button reads now.</summary>
    public string CloseButtonLabel => closeLabel?.Content ?? string.Empty;

    /// <summary>What the countdown reads now.</summary>
    public string CountdownLabel => countdownText?.Content ?? string.Empty;

    /// <summary>Builds the card in the active scene; <paramref name="onClose"/> runs when the close button is clicked.</summary>
    public static SimulatedAdScreen Create(string adUnitId, Action onClose)
    {
        var canvas = UiFactory.CreateCanvas("SimulatedAd", SortOrder, new Vector2(1920f, 1080f));
        var root = canvas.Transform;
        var screen = canvas.SceneObject.AddComponent<SimulatedAdScreen>();
        // The backdrop catches every pointer event, so nothing under the advertisement can be clicked.
        UiFactory.CreatePanel("Backdrop", root, Color.FromBytes(8, 10, 18, 250));
        var card = UiFactory.CreateImage("Card", root, Color.FromBytes(236, 92, 52), new Vector2(0f, 40f), new Vector2(1100f, 560f), 28f);
        card.RaycastTarget = false;
        var title = UiFactory.CreateText("Title", card.Transform, "Simulated rewarded advertisement", 64f, Color.White);
        Place(title.RectTransform, new Vector2(0f, 140f), new Vector2(1040f, 90f));
        var unit = UiFactory.CreateText("Unit", card.Transform, $"ad unit {adUnitId}", 28f, Color.FromBytes(255, 230, 214));
        Place(unit.RectTransform, new Vector2(0f, 70f), new Vector2(1040f, 40f));
        screen.statusText = UiFactory.CreateText("Status", card.Transform, "Watch to the end for your reward", 40f, Color.White);
        Place(screen.statusText.RectTransform, new Vector2(0f, -40f), new Vector2(1040f, 60f));
        var track = UiFactory.CreateImage("Track", card.Transform, Color.FromBytes(0, 0, 0, 90), new Vector2(0f, -150f), new Vector2(900f, 22f), 11f);
        track.RaycastTarget = false;
        var fill = UiFactory.CreatePanel("Fill", track.Transform, Color.White, 11f);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        screen.progressFill = fill;
        var badge = UiFactory.CreateImage("CountdownBadge", root, Color.FromBytes(0, 0, 0, 160), new Vector2(-190f, -70f), new Vector2(300f, 70f), 35f);
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = new Vector2(1f, 1f);
        badge.RaycastTarget = false;
        screen.countdownText = UiFactory.CreateText("Countdown", badge.Transform, string.Empty, 34f, Color.White);
        screen.closeButton = UiFactory.CreateButton("Close", root, SkipLabel, new Vector2(0f, -360f), new Vector2(420f, 90f),
            Color.FromBytes(40, 44, 56), Color.White, 34f, 45f);
        screen.closeLabel = screen.closeButton.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        screen.closeButton.OnClick.AddListener(onClose);
        return screen;
    }

    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>Shows the countdown at <paramref name="remainingSeconds"/> of <paramref name="totalSeconds"/>.</summary>
    public void ShowProgress(float remainingSeconds, float totalSeconds)
    {
        var remaining = MathF.Max(0f, remainingSeconds);
        if (countdownText is { IsAlive: true })
        {
            countdownText.Content = remaining > 0f
                ? string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(remaining):0}")
                : EarnedText;
        }
        if (progressFill is { IsAlive: true })
        {
            progressFill.FillAmount = totalSeconds > 0f ? Math.Clamp(1f - remaining / totalSeconds, 0f, 1f) : 1f;
        }
    }

    /// <summary>The countdown is over: the reward is earned and the button closes without loss.</summary>
    public void ShowEarned()
    {
        if (statusText is { IsAlive: true })
        {
            statusText.Content = "Thanks for watching!";
        }
        if (closeLabel is { IsAlive: true })
        {
            closeLabel.Content = CloseLabel;
        }
    }
}
