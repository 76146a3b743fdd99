using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenby.Platform.Physics;

/// <summary>A flat-ended cylinder collider of full <see cref="Height"/> along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;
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
        var (along, across) = CapsuleCollider.AxisScales(frame.Scale, _direction);
        shapes.Add(frame.Place(new CylinderShape(_height * along, _radius * across), Center, AxisTurn(_direction)));
    }
}
