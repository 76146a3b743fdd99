using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

/// <summary>
/// The convex hull of a set of points (object space, offset by <see cref="Collider.Center"/>);
/// inner points are allowed. Meant for small hulls (up to a few hundred points).
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>The points; the array is taken as given, so build a new one to change the hull.</summary>
    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            Invalidate();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        if (_points.Length < 4) return;
        var baked = new JVector[_points.Length];
        for (int i = 0; i < baked.Length; i++) baked[i] = frame.ToBody(_points[i] + Center);
        shapes.Add(new PointCloudShape(baked));
    }
}
