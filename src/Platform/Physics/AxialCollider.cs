using System.Numerics;

namespace Quenby.Platform.Physics;

/// <summary>
/// A collider round about one of its object's axes: <see cref="Radius"/> across it and full
/// <see cref="Height"/> along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public abstract class AxialCollider : Collider
{
    private float _radius = 0.5f;
    private float _height;
    private int _direction = 1;

    private protected AxialCollider(float height) => _height = height;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = Positive(value, nameof(Radius));
            Invalidate();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = Positive(value, nameof(Height));
            Invalidate();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            CheckDirection(value);
            _direction = value;
            Invalidate();
        }
    }

    /// <summary>World scale along the axis and the larger of the two across it.</summary>
    internal static (float Along, float Across) AxisScales(Vector3 s, int direction) => direction switch
    {
        0 => (s.X, MathF.Max(s.Y, s.Z)),
        2 => (s.Z, MathF.Max(s.X, s.Y)),
        _ => (s.Y, MathF.Max(s.X, s.Z)),
    };
}
