using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

/// <summary>The punch button shows an aiming picture while the gun is in hand, else the fist.</summary>
public sealed class PunchButtonController : Component
{
    public Image? image;
    public Sprite? punchSprite;
    public Sprite? aimSprite;

    /// <summary>The button's label, which says the same in words where no pictures are drawn.</summary>
    public Text? label;

    protected override void OnEnable() => GlobalHub.Connect<HeldProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);

    protected override void OnDisable() => GlobalHub.Disconnect<HeldProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);

    public void OnPlayerChangedProp(HeldProp? prop)
    {
        var aiming = prop is { CustomPropType: PropType.MP40 };
        if (image is { IsAlive: true })
        {
            image.Sprite = aiming ? aimSprite : punchSprite;
        }
        if (label is { IsAlive: true })
        {
            label.Content = aiming ? "射" : "拳";
        }
    }
}
