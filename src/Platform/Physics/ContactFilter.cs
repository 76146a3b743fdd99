using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

/// <summary>
/// The world's narrow-phase filter: a touch that involves a trigger is noted as an overlap and
/// takes no collision response; a ball on a static or moving triangle mesh touches the face it is
/// over exactly, so it rolls from one triangle to the next of a flat stretch without a pop; any
/// other touch goes through the library's triangle-edge filter, so a ball rolls over the inner
/// edges of a mesh floor without bumping.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    // Neighbouring faces closer to flat than this (cosine of 2.5°) make one surface.
    private const float Coplanar = 0.999f;

    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag is PhysicsBody { TriggerCount: > 0 } || shapeB.RigidBody.Tag is PhysicsBody { TriggerCount: > 0 })
        {
            if (_world.NoteOverlap(shapeA, shapeB, penetration)) return false;
        }
        switch (OnFace(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            case Face.Elsewhere:
                return false;
            case Face.Beyond:
                if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
                break;
        }
        _world.NoteTouch(shapeA, shapeB, pointA, normal, penetration);
        return true;
    }

    private enum Face
    {
        /// <summary>The touch is the face's own: written exactly from the plane.</summary>
        Over,

        /// <summary>The ball is over a neighbouring face of the same flat stretch, which carries it.</summary>
        Elsewhere,

        /// <summary>Not a ball over a face (an edge, a corner, a kink, another shape): the library's touch stands.</summary>
        Beyond,
    }

    /// <summary>
    /// The library finds a touch between a ball and a triangle from the triangle's outline, so a
    /// ball crossing onto the next triangle of a flat floor meets a touch whose depth differs
    /// from the one it rests on, and the solver pops it up. Over a face the depth is simply the
    /// radius less the height of the centre above the plane, the same on every face of the
    /// stretch; a face the ball is not over leaves the touch to the face it is over.
    /// </summary>
    private static Face OnFace(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        bool triangleFirst;
        TriangleShape triangle;
        SphereShape sphere;
        if (shapeA is TriangleShape ta && shapeB is SphereShape sb) { triangle = ta; sphere = sb; triangleFirst = true; }
        else if (shapeB is TriangleShape tb && shapeA is SphereShape sa) { triangle = tb; sphere = sa; triangleFirst = false; }
        else return Face.Beyond;
        if (triangle.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic) return Face.Beyond;

        triangle.GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        float area = n.Length();
        if (area < 1e-9f) return Face.Beyond;
        n *= 1f / area;
        var centre = sphere.RigidBody.Position;
        float height = JVector.Dot(centre - a, n);
        if (height < 0f) return Face.Beyond;
        var q = centre - n * height;

        // Which sides of the outline the foot of the centre lies beyond (edge ab is opposite c).
        bool outAB = JVector.Dot(JVector.Cross(b - a, q - a), n) < 0f;
        bool outBC = JVector.Dot(JVector.Cross(c - b, q - b), n) < 0f;
        bool outCA = JVector.Dot(JVector.Cross(a - c, q - c), n) < 0f;
        int outside = (outAB ? 1 : 0) + (outBC ? 1 : 0) + (outCA ? 1 : 0);
        if (outside == 1)
        {
            var face = triangle.Mesh.Indices[triangle.Index];
            int across = outAB ? face.NeighborC : outBC ? face.NeighborA : face.NeighborB;
            if (across >= 0 && JVector.Dot(triangle.Mesh.Indices[across].Normal, face.Normal) > Coplanar) return Face.Elsewhere;
            return Face.Beyond;
        }
        if (outside > 1) return Face.Beyond;

        // The library's normal keeps its sense (from the first shape toward the second); only its line is set.
        var line = JVector.Dot(normal, n) >= 0f ? n : -n;
        var onBall = centre - n * sphere.Radius;
        normal = line;
        penetration = sphere.Radius - height;
        pointA = triangleFirst ? q : onBall;
        pointB = triangleFirst ? onBall : q;
        return Face.Over;
    }
}
