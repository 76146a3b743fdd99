namespace Quenby.Platform.Tweening;

/// <summary>
/// The curve a tween follows from its start value (0) to its end value (1). Tweens that name none
/// use <see cref="Tweens.DefaultEase"/> (<see cref="OutQuad"/>); sequences and shakes default to
/// <see cref="Linear"/>. <see cref="Easing.Evaluate"/> gives each curve's formula and parameters.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InElastic,
    OutElastic,

    /// <summary>Jumps back and forth between start and end a number of times, settling on the end.</summary>
    Flash,
}
