using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

/// <summary>
/// The world's narrow-phase filter: a touch that involves a trigger is noted as an overlap and
/// takes no collision response; any other goes through the library's triangle-edge filter, so a
/// ball rolls over the inner edges of a mesh floor without bumping.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag is PhysicsBody { TriggerCount: > 0 } || shapeB.RigidBody.Tag is PhysicsBody { TriggerCount: > 0 })
        {
            if (_world.NoteOverlap(shapeA, shapeB, penetration)) return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
