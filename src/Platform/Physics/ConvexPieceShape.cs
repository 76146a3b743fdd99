using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

/// <summary>
/// A convex solid given by its corner points, for the convex pieces of a mesh collider: a handful
/// of corners, so the farthest one in a direction is found by trying each. Made when a level loads,
/// so it works out nothing it is not asked for; like a triangle it has no mass of its own.
/// </summary>
internal sealed class ConvexPieceShape : RigidBodyShape
{
    private readonly JVector[] _corners;
    private readonly JVector _centre;

    public ConvexPieceShape(JVector[] corners)
    {
        if (corners.Length == 0) throw new ArgumentException("A convex piece needs corners.", nameof(corners));
        _corners = corners;
        var sum = JVector.Zero;
        foreach (var c in corners) sum += c;
        _centre = sum * (1f / corners.Length);
    }

    /// <summary>The corners, in the body's frame.</summary>
    public ReadOnlySpan<JVector> Corners => _corners;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var corners = _corners;
        int best = 0;
        float most = JVector.Dot(corners[0], direction);
        for (int i = 1; i < corners.Length; i++)
        {
            float d = JVector.Dot(corners[i], direction);
            if (d > most)
            {
                most = d;
                best = i;
            }
        }
        result = corners[best];
    }

    public override void GetCenter(out JVector point) => point = _centre;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var c in _corners)
        {
            var p = JVector.Transform(c, orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        box = new JBoundingBox(min + position, max + position);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("A convex piece of a mesh collider has no mass properties; it is for static and kinematic bodies.");
}
