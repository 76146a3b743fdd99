using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quenby.Platform.Tweening;

/// <summary>
/// Arithmetic of the tweenable value types. The type tests fold away when the JIT specialises
/// each value type, so the per-frame path has no boxing and no dispatch.
/// </summary>
internal static class TweenMath
{
    /// <summary>Start moved by a relative end value: a sum, or for rotations the extra turn about the local axes.</summary>
    public static T Offset<T>(T start, T offset) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<T>(As<T, float>(start) + As<T, float>(offset));
        if (typeof(T) == typeof(Vector2)) return To<T>(As<T, Vector2>(start) + As<T, Vector2>(offset));
        if (typeof(T) == typeof(Vector3)) return To<T>(As<T, Vector3>(start) + As<T, Vector3>(offset));
        if (typeof(T) == typeof(Quaternion)) return To<T>(Quaternion.Normalize(As<T, Quaternion>(start) * As<T, Quaternion>(offset)));
        if (typeof(T) == typeof(Rgba))
        {
            var a = As<T, Rgba>(start);
            var b = As<T, Rgba>(offset);
            return To<T>(new Rgba(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));
        }
        throw Unsupported<T>();
    }

    /// <summary>What takes <paramref name="start"/> to <paramref name="end"/>: a difference, or for rotations the turn end · start⁻¹.</summary>
    public static T Change<T>(T start, T end) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<T>(As<T, float>(end) - As<T, float>(start));
        if (typeof(T) == typeof(Vector2)) return To<T>(As<T, Vector2>(end) - As<T, Vector2>(start));
        if (typeof(T) == typeof(Vector3)) return To<T>(As<T, Vector3>(end) - As<T, Vector3>(start));
        if (typeof(T) == typeof(Quaternion))
            return To<T>(Quaternion.Normalize(As<T, Quaternion>(end) * Quaternion.Inverse(As<T, Quaternion>(start))));
        if (typeof(T) == typeof(Rgba))
        {
            var a = As<T, Rgba>(start);
            var b = As<T, Rgba>(end);
            return To<T>(new Rgba(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A));
        }
        throw Unsupported<T>();
    }

    /// <summary>The value at eased fraction <paramref name="t"/>; may lie outside start–end for overshooting eases.</summary>
    public static T Interpolate<T>(T start, T end, T change, float t) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<T>(As<T, float>(start) + As<T, float>(change) * t);
        if (typeof(T) == typeof(Vector2)) return To<T>(As<T, Vector2>(start) + As<T, Vector2>(change) * t);
        if (typeof(T) == typeof(Vector3)) return To<T>(As<T, Vector3>(start) + As<T, Vector3>(change) * t);
        if (typeof(T) == typeof(Quaternion)) return To<T>(Quaternion.Slerp(As<T, Quaternion>(start), As<T, Quaternion>(end), t));
        if (typeof(T) == typeof(Rgba))
        {
            var a = As<T, Rgba>(start);
            var c = As<T, Rgba>(change);
            return To<T>(new Rgba(a.R + c.R * t, a.G + c.G * t, a.B + c.B * t, a.A + c.A * t));
        }
        throw Unsupported<T>();
    }

    /// <summary><paramref name="value"/> carried on by <paramref name="times"/> whole changes (incremental loops).</summary>
    public static T Repeat<T>(T value, T change, int times) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<T>(As<T, float>(value) + As<T, float>(change) * times);
        if (typeof(T) == typeof(Vector2)) return To<T>(As<T, Vector2>(value) + As<T, Vector2>(change) * times);
        if (typeof(T) == typeof(Vector3)) return To<T>(As<T, Vector3>(value) + As<T, Vector3>(change) * times);
        if (typeof(T) == typeof(Quaternion))
        {
            var turn = As<T, Quaternion>(change);
            return To<T>(Quaternion.Normalize(Power(turn, times) * As<T, Quaternion>(value)));
        }
        if (typeof(T) == typeof(Rgba))
        {
            var a = As<T, Rgba>(value);
            var c = As<T, Rgba>(change);
            return To<T>(new Rgba(a.R + c.R * times, a.G + c.G * times, a.B + c.B * times, a.A + c.A * times));
        }
        throw Unsupported<T>();
    }

    /// <summary>Rounds floats and vector components to whole numbers; rotations and colours are left as they are.</summary>
    public static T Round<T>(T value) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<T>(MathF.Round(As<T, float>(value)));
        if (typeof(T) == typeof(Vector2)) return To<T>(Vector2.Round(As<T, Vector2>(value)));
        if (typeof(T) == typeof(Vector3)) return To<T>(Vector3.Round(As<T, Vector3>(value)));
        return value;
    }

    /// <summary>The rotation <paramref name="q"/> applied <paramref name="times"/> times.</summary>
    public static Quaternion Power(Quaternion q, int times)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Quaternion.Identity;
        float angle = 2f * MathF.Atan2(sinHalf, q.W);
        return Quaternion.CreateFromAxisAngle(axis / sinHalf, angle * times);
    }

    private static TTo As<TFrom, TTo>(TFrom value) where TFrom : struct where TTo : struct => Unsafe.As<TFrom, TTo>(ref value);

    private static T To<T>(float value) where T : struct => Unsafe.As<float, T>(ref value);
    private static T To<T>(Vector2 value) where T : struct => Unsafe.As<Vector2, T>(ref value);
    private static T To<T>(Vector3 value) where T : struct => Unsafe.As<Vector3, T>(ref value);
    private static T To<T>(Quaternion value) where T : struct => Unsafe.As<Quaternion, T>(ref value);
    private static T To<T>(Rgba value) where T : struct => Unsafe.As<Rgba, T>(ref value);

    private static NotSupportedException Unsupported<T>() =>
        new($"{typeof(T).Name} cannot be tweened; use float, Vector2, Vector3, Quaternion or Rgba.");
}
