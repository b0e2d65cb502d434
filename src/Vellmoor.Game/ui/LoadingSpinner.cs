using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.UI;

/// <summary>Steps an image through its sprites on real time, so it keeps turning while the game is paused.</summary>
public sealed class LoadingSpinner : Component
{
    public Sprite[] spinnerSprites = [];
    public Image? spinnerImage;
    public float spriteChangeDuration = 0.1f;
    public float lastSpriteChangeTime;
    public int spriteIndex;

    protected override void Update()
    {
        // With no sprites there is nothing to turn (and the step below would divide by zero every frame).
        if (spinnerSprites.Length == 0 || Time.RealTime - lastSpriteChangeTime <= spriteChangeDuration)
        {
            return;
        }
        lastSpriteChangeTime = Time.RealTime;
        spriteIndex = (spriteIndex + 1) % spinnerSprites.Length;
        if (spinnerImage is { IsAlive: true } image)
        {
            image.Sprite = spinnerSprites[spriteIndex];
        }
    }
}
