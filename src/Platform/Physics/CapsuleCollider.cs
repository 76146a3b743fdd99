using Jitter2.Collision.Shapes;

namespace Quenby.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-ball ends. <see cref="AxialCollider.Height"/> is the
/// full length including the ends.
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider() : base(height: 2f) { }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var (along, across) = AxisScales(frame.Scale, Direction);
        float radius = Radius * across;
        float length = MathF.Max(Height * along - 2f * radius, 0f);
        shapes.Add(frame.Place(new CapsuleShape(radius, length), Center, AxisTurn(Direction)));
    }
}
