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

    public bool IsShown => overlay is { IsAlive: true, ActiveSelf: true };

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
