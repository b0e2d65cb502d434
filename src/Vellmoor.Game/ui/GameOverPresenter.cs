using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>The game-over overlay: the screen fades to black and the two texts fade in, each over a second of real time.</summary>
public sealed class GameOverPresenter : Component
{
    public const float FadeSeconds = 1f;

    public SceneObject? overlay;
    public Image? fadeImage;
    public Text? youDiedText;
    public Text? youLostText;

    /// <summary>"What was lost" line: money, ammunition and grenades, each named only when some were lost.</summary>
    public const string LostFormat = "你失去了 {0}";

    public bool IsShown => overlay is { IsAlive: true, ActiveSelf: true };

    /// <summary>Says what the death cost; with nothing lost the line says so.</summary>
    public void SetLosses(int money, int ammo, int grenades)
    {
        if (youLostText is not { IsAlive: true } text)
        {
            return;
        }
        var parts = new List<string>();
        if (money > 0)
        {
            parts.Add($"{money} 金钱");
        }
        if (ammo > 0)
        {
            parts.Add($"{ammo} 发弹药");
        }
        if (grenades > 0)
        {
            parts.Add($"{grenades} 颗手雷");
        }
        text.Content = parts.Count == 0 ? "你没有失去任何东西" : string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LostFormat, string.Join("、", parts));
    }

    public void SetEnabled(bool enable)
    {
        Core.States.Presenters.SetActive(overlay, enable);
        if (!enable)
        {
            return;
        }
        var tweens = App.Tweens();
        if (fadeImage is { IsAlive: true } image)
        {
            image.Color = Color.Black.WithAlpha(0f);
            tweens.ToAlpha(() => image.Color, c => image.Color = c, 1f, FadeSeconds).SetRealTime().SetTarget(image);
        }
        foreach (var text in new[] { youDiedText, youLostText })
        {
            if (text is { IsAlive: true } t)
            {
                t.Color = t.Color.WithAlpha(0f);
                tweens.ToAlpha(() => t.Color, c => t.Color = c, 1f, FadeSeconds).SetRealTime().SetTarget(t);
            }
        }
    }
}
