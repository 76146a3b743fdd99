using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenby.Platform.Physics;

/// <summary>A ball-shaped collider; its radius grows with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame) =>
        shapes.Add(frame.Place(new SphereShape(_radius * frame.MaxScale), Center, Quaternion.Identity));
}
