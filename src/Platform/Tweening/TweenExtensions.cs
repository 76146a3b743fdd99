namespace Quenby.Platform.Tweening;

/// <summary>
/// Fluent configuration of a tween, chained right after making it. Delay, loops and relative may
/// only be set before the tween starts and before it is placed in a sequence.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// The curve from start to end. <paramref name="amplitude"/> and <paramref name="period"/> shape
    /// the back, elastic and flash curves (see <see cref="Easing"/>); NaN keeps the curve's default.
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude = float.NaN, float period = float.NaN) where T : Tween
    {
        tween.SetEaseCore(ease, amplitude, period);
        return tween;
    }

    /// <summary>A curve of the caller's own, mapping 0–1 of the loop's time to 0–1 of the change.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.SetCurveCore(curve);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1: forever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, loopType);
        return tween;
    }

    /// <summary>Runs on unscaled time: goes on while the game is paused (time scale 0).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.SetIgnoreTimeScaleCore(ignore);
        return tween;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> finds this tween by; a destroyed object stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnStart(callback);
        return tween;
    }

    /// <summary>Runs every frame the tween moved, after the new value is written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Runs at the end of every loop but the last.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnStepComplete(callback);
        return tween;
    }

    /// <summary>Runs once, when the tween reaches its end; never for a tween killed before it.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Runs once, when the tween stops existing, completed or killed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnKill(callback);
        return tween;
    }

    /// <summary>The end value is an offset from the value at the start.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : ValueTween
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>Written values are rounded to whole numbers.</summary>
    public static T SetSnapping<T>(this T tween, bool snapping = true) where T : ValueTween
    {
        tween.SetSnappingCore(snapping);
        return tween;
    }
}
