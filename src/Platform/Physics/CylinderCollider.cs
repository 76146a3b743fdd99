/*
 * Builds one library cylinder from the inherited height and radius, turned to the chosen axis.
 */
using Jitter2.Collision.Shapes;

namespace Quenby.Platform.Physics;

/// <summary>A flat-ended cylinder collider.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider() : base(height: 1f) { }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        // With Direction 0 and scale (2, 1, 3), height doubles and radius triples.
        var (along, across) = AxisScales(frame.Scale, Direction);
        shapes.Add(frame.Place(new CylinderShape(Height * along, Radius * across), Center, AxisTurn(Direction)));
    }
}
