using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Game;

/// <summary>
/// Short forms of the common tweens: each call starts one tween with the tweening library's
/// default ease and returns it. Kept for completeness; the game's screens call the library directly.
/// Made on the first read of <see cref="SceneSingleton{T}.Instance"/>.
/// </summary>
public sealed class TweenMgr : SceneSingleton<TweenMgr>
{
    public ValueTween<Vector3> MoveTo(Transform transform, Vector3 endValue, float duration) =>
        transform.MoveTo(endValue, duration);

    public ValueTween<Vector3> MoveTo(Transform transform, Vector3 endValue, float duration, Action? onComplete) =>
        MoveTo(transform, endValue, duration).OnComplete(onComplete);

    public ValueTween<Vector3> LocalMoveTo(Transform transform, Vector3 endValue, float duration) =>
        transform.LocalMoveTo(endValue, duration);

    public ValueTween<Vector3> LocalMoveTo(Transform transform, Vector3 endValue, float duration, Action? onComplete) =>
        LocalMoveTo(transform, endValue, duration).OnComplete(onComplete);

    public ValueTween<Vector3> ScaleTo(Transform transform, Vector3 endValue, float duration) =>
        transform.ScaleTo(endValue, duration);

    public ValueTween<Vector3> ScaleTo(Transform transform, Vector3 endValue, float duration, Action? onComplete) =>
        ScaleTo(transform, endValue, duration).OnComplete(onComplete);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/>, each axis the short way round.</summary>
    public ValueTween<Vector3> RotateTo(Transform transform, Vector3 endValue, float duration) =>
        transform.RotateTo(endValue, duration);

    public ValueTween<Vector3> RotateTo(Transform transform, Vector3 endValue, float duration, Action? onComplete) =>
        RotateTo(transform, endValue, duration).OnComplete(onComplete);

    /// <summary>The same turn, with the transform made to look at <paramref name="centerPoint"/> after every step of it.</summary>
    public ValueTween<Vector3> RotateTo(Transform transform, Vector3 centerPoint, Vector3 endValue, float duration) =>
        RotateTo(transform, endValue, duration).OnUpdate(() => transform.LookAt(centerPoint));

    /// <summary>Tweens the picture's opacity; its red, green and blue stay.</summary>
    public ValueTween<float> FadeTo(IColourTarget img, float endValue, float duration) => img.FadeTo(endValue, duration);

    /// <summary>Tweens the picture's red, green, blue and alpha together.</summary>
    public ValueTween<Rgba> ColorTo(IColourTarget img, Rgba endValue, float duration) => img.ColourTo(endValue, duration);

    /// <summary>Stops every running tween of the game where it is; no completion callback runs.</summary>
    public void KillAllTween() => Tweens.KillAll(complete: false);
}
