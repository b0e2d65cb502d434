using Vellmoor.Engine.Tweening;
using Vellmoor.Game.Core.Messaging;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

public sealed partial class CommonUiPresenter
{
    public const float FadeSeconds = 1f;

    /// <summary>Game seconds from the start of the fade to the black moment in which the player is moved.</summary>
    public const float FadeHoldSeconds = 1.5f;

    /// <summary>
    /// The subway trip's fade: to black over 1 s, the move 1.5 s in, back to clear over 1 s, then done. The steps run
    /// as tweens of the application, not routines of this presenter, so a screen that disables the HUD mid-fade
    /// cannot strand the game behind a black screen with its keys waiting for the end.
    /// </summary>
    private void OnScreenFadeOutIn()
    {
        if (fading)
        {
            return;
        }
        fading = true;
        var tweens = App.Tweens();
        var image = fadeImage is { IsAlive: true } i ? i : null;
        if (image is not null)
        {
            tweens.Kill(image);
            image.Color = Color.Black.WithAlpha(0f);
            image.Enabled = true;
            tweens.ToAlpha(() => image.Color, c => image.Color = c, 1f, FadeSeconds).SetRealTime().SetTarget(image);
        }
        var hold = 0f;
        tweens.To(() => hold, v => hold = v, 1f, FadeHoldSeconds).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            GlobalHub.Post(Messages.ScreenFadeOutComplete);
            if (image is { IsAlive: true })
            {
                tweens.Kill(image);
                tweens.ToAlpha(() => image.Color, c => image.Color = c, 0f, FadeSeconds).SetRealTime().SetTarget(image);
            }
            var back = 0f;
            tweens.To(() => back, v => back = v, 1f, FadeSeconds).SetEase(Ease.Linear).SetRealTime().SetTarget(this)
                .OnComplete(EndFade);
        });
    }

    private void EndFade()
    {
        if (fadeImage is { IsAlive: true } image)
        {
            App.Tweens().Kill(image);
            image.Color = Color.Black.WithAlpha(0f);
            image.Enabled = false;
        }
        fading = false;
        GlobalHub.Post(Messages.ScreenFadeInComplete);
    }
}
