using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tweening;

/// <summary>
/// Tweens of a transform: position, local position, one axis of either, scale and rotation. Each
/// starts at once with <see cref="Tweens.DefaultEase"/> and has the transform as its target.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformChannel.Position, endValue, duration);

    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, endValue, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformChannel.LocalScale, endValue, duration);

    /// <summary>Scales to the same factor on every axis.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.LocalScale, new Vector3(endValue), duration);

    public static ValueTween<float> MoveXTo(this Transform transform, float endValue, float duration) => Axis(transform, TransformChannel.Position, 0, endValue, duration);
    public static ValueTween<float> MoveYTo(this Transform transform, float endValue, float duration) => Axis(transform, TransformChannel.Position, 1, endValue, duration);
    public static ValueTween<float> MoveZTo(this Transform transform, float endValue, float duration) => Axis(transform, TransformChannel.Position, 2, endValue, duration);
    public static ValueTween<float> LocalMoveXTo(this Transform transform, float endValue, float duration) => Axis(transform, TransformChannel.LocalPosition, 0, endValue, duration);
    public static ValueTween<float> LocalMoveYTo(this Transform transform, float endValue, float duration) => Axis(transform, TransformChannel.LocalPosition, 1, endValue, duration);
    public static ValueTween<float> LocalMoveZTo(this Transform transform, float endValue, float duration) => Axis(transform, TransformChannel.LocalPosition, 2, endValue, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static ValueTween<Vector3> RotateTo(this Transform transform, Vector3 endEuler, float duration, RotationPath path = RotationPath.ShortPerAxis) =>
        new EulerRotationTween(Tweens.Runner, transform, local: false, endEuler, duration, path);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static ValueTween<Vector3> LocalRotateTo(this Transform transform, Vector3 endEuler, float duration, RotationPath path = RotationPath.ShortPerAxis) =>
        new EulerRotationTween(Tweens.Runner, transform, local: true, endEuler, duration, path);

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> about where it is at the start,
    /// ending there: <paramref name="vibrato"/> points per second (at least one and the way back),
    /// each turned by up to <paramref name="randomness"/> degrees, smaller and smaller with
    /// <paramref name="fadeOut"/>. Linear by default; a zero vibrato and randomness gives one bob.
    /// </summary>
    public static ValueTween<Vector3> ShakePosition(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new ShakeTween(Tweens.Runner, transform, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping);

    private static ValueTween<Vector3> Vector(Transform transform, TransformChannel channel, Vector3 endValue, float duration) =>
        new(Tweens.Runner, new TransformAccess(transform, channel), endValue, duration, Tweens.DefaultEase);

    private static ValueTween<float> Axis(Transform transform, TransformChannel channel, int axis, float endValue, float duration) =>
        new(Tweens.Runner, new TransformAxisAccess(transform, channel, axis), endValue, duration, Tweens.DefaultEase);
}
