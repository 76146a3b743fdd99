using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenby.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-ball ends. <see cref="Height"/> is the full length
/// including the ends, along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z) of the object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var (along, across) = AxisScales(frame.Scale, _direction);
        float radius = _radius * across;
        float length = MathF.Max(_height * along - 2f * radius, 0f);
        shapes.Add(frame.Place(new CapsuleShape(radius, length), Center, AxisTurn(_direction)));
    }

    /// <summary>World scale along the axis and the larger of the two across it.</summary>
    internal static (float Along, float Across) AxisScales(Vector3 s, int direction) => direction switch
    {
        0 => (s.X, MathF.Max(s.Y, s.Z)),
        2 => (s.Z, MathF.Max(s.X, s.Y)),
        _ => (s.Y, MathF.Max(s.X, s.Z)),
    };
}
