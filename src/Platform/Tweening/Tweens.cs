using Quenby.Platform.Runtime;

namespace Quenby.Platform.Tweening;

/// <summary>
/// Making and stopping tweens of the current engine. Transform and colour tweens are the
/// extension methods of <see cref="TransformTweens"/> and <see cref="ColourTweens"/>.
/// </summary>
/// <example>
/// <code>
/// Tweens.Sequence()
///     .Append(icon.Transform.ScaleTo(new Vector3(1.2f), 0.2f))
///     .Append(icon.Transform.ScaleTo(Vector3.One, 0.2f))
///     .SetLoops(-1);
/// </code>
/// </example>
public static class Tweens
{
    /// <summary>The ease of every tween that names none: fast at first, slowing into the end.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The current engine's runner.</summary>
    public static TweenRunner Runner => TweenRunner.Of(Engine.Current);

    /// <summary>Tweens a value reached through a getter and a setter.</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct =>
        new(Runner, new DelegateAccess<T>(getter, setter), endValue, duration, DefaultEase);

    /// <summary>
    /// Tweens a value of <paramref name="target"/>; with static lambdas nothing is captured. The
    /// target becomes the tween's <see cref="Tween.Target"/>, and a destroyed target stops it.
    /// </summary>
    public static ValueTween<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        where TTarget : class where T : struct =>
        new(Runner, new TargetAccess<TTarget, T>(target, getter, setter), endValue, duration, DefaultEase);

    /// <summary>A new, empty sequence; fill it in the same frame.</summary>
    public static Sequence Sequence() => new(Runner);

    /// <summary>A sequence that only waits and then runs <paramref name="callback"/>.</summary>
    public static Sequence DelayedCall(float seconds, Action callback) => Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Stops every tween of the engine; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public static int KillAll(bool complete = false) => Engine.CurrentOrNull is { } e ? TweenRunner.Of(e).KillAll(complete) : 0;

    /// <summary>Stops the tweens animating <paramref name="target"/> (a transform, a colour target, any tween target).</summary>
    public static int Kill(object target, bool complete = false) => Engine.CurrentOrNull is { } e ? TweenRunner.Of(e).Kill(target, complete) : 0;
}
