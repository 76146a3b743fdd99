/*
 * Holds a checked edge size and turns it into one library box when shapes are built; a new size
 * only marks the collider for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenby.Platform.Physics;

/// <summary>A box collider: full edge lengths along the object's own axes, times its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            // Each edge is checked before the field changes, so a throw keeps the old size.
            Positive(value.X, nameof(Size));
            Positive(value.Y, nameof(Size));
            Positive(value.Z, nameof(Size));
            _size = value;
            Invalidate();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var s = _size * frame.Scale;
        shapes.Add(frame.Place(new BoxShape(s.X, s.Y, s.Z), Center, Quaternion.Identity));
    }
}
