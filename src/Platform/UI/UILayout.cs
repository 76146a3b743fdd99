using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>The 2D placement of UI objects: local matrices from transforms and the chain up to the canvas.</summary>
internal static class UILayout
{
    /// <summary>Size given to a UI object that carries no <see cref="RectTransform"/>.</summary>
    public static readonly UIRect DefaultRect = new(-50f, -50f, 100f, 100f);

    /// <summary>Pivot space of the object to its parent's pivot space: press feedback, scale, turn about z, move.</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        float sx = s.X, sy = s.Y;
        var press = t.GameObject.GetComponent<Selectable>();
        if (press is not null && press.IsPressedVisual)
        {
            sx *= press.PressScale;
            sy *= press.PressScale;
        }
        if (q == Quaternion.Identity) return new Matrix3x2(sx, 0, 0, sy, p.X, p.Y);
        float angle = ZAngle(q);
        float c = MathF.Cos(angle), n = MathF.Sin(angle);
        // scale, then rotate counter-clockwise (y upward), then translate; row vectors (v * M).
        return new Matrix3x2(sx * c, sx * n, -sy * n, sy * c, p.X, p.Y);
    }

    /// <summary>The turn about z of a rotation, in radians, counter-clockwise with y upward.</summary>
    public static float ZAngle(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>Object space to window pixels, walking the parents up to the root canvas.</summary>
    public static Matrix3x2 ComputeScreenMatrix(Transform t)
    {
        if (t.Parent is null)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            return canvas is null ? Matrix3x2.Identity : canvas.CanvasToScreen;
        }
        return LocalMatrix(t) * ComputeScreenMatrix(t.Parent);
    }
}
