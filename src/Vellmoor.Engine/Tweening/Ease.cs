namespace Vellmoor.Engine.Tweening;

/// <summary>
/// The standard easing curves. "In" starts slowly, "Out" ends slowly, "InOut" does both. Back curves overshoot
/// (by <see cref="Easing.DefaultOvershoot"/> unless a tween sets its own), elastic curves ring past the ends and
/// bounce curves rebound off them.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
