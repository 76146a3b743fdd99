namespace Quenby.Platform.Tweening;

/// <summary>
/// A tween that drives one value (a position, a scale, an alpha, a number) from its value at the
/// start towards an end value. See <see cref="ValueTween{T}"/> for the typed face.
/// </summary>
public abstract class ValueTween : Tween
{
    private protected ValueTween(TweenRunner runner, float duration, Ease ease) : base(runner, duration, ease) { }

    /// <summary>The end value is an offset from the start value rather than a place.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Written values are rounded to whole numbers (float and vector tweens).</summary>
    public bool IsSnapping { get; private set; }

    internal void SetRelativeCore(bool relative)
    {
        EnsureTimelineEditable();
        IsRelative = relative;
    }

    internal void SetSnappingCore(bool snapping) => IsSnapping = snapping;
}
