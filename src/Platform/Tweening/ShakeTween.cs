using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tweening;

/// <summary>
/// Shakes a transform's local position about where it stood at the start and brings it back there
/// at the end: it visits a number of points away from the start, each the opposite way of the last,
/// turned by up to <c>randomness</c> degrees, and with fading out each smaller than the last.
/// </summary>
internal sealed class ShakeTween : ValueTween<Vector3>
{
    private readonly Vector3[] _points;

    public ShakeTween(TweenRunner runner, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(runner, new TransformAccess(transform, TransformChannel.LocalPosition), Vector3.Zero, duration, Ease.Linear)
    {
        // At least one point away and the way back; vibrato is points per second.
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        _points = new Vector3[segments + 1];
        float turn = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        var random = Random.Shared;
        for (int k = 1; k < segments; k++)
        {
            float size = fadeOut ? 1f - (k - 1) / (float)(segments - 1) : 1f;
            var offset = strength * size * ((k & 1) == 1 ? 1f : -1f);
            if (turn > 0f && offset != Vector3.Zero)
            {
                var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(1e-3f));
                offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(axis, (random.NextSingle() * 2f - 1f) * turn));
            }
            _points[k] = offset;
        }
    }

    private protected override void Apply(float eased, int increments)
    {
        int segments = _points.Length - 1;
        float at = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)at, segments - 1);
        var value = _start + Vector3.Lerp(_points[i], _points[i + 1], at - i);
        if (IsSnapping) value = TweenMath.Round(value);
        Write(value);
    }
}
