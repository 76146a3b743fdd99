using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The library's ray filters are bound once; the filter of the running query sits in a field.
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre _preFilter;
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPost _postFilter;
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPost _collectFilter;
    // The hits of the running RaycastAll, nearest first.
    private RaycastHit[] _collected = new RaycastHit[16];
    private int _collectedCount;
    private Vector3 _collectOrigin, _collectDirection;
    private RaycastFilter _rayFilter = RaycastFilter.Everything;

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/>, or false.
    /// <paramref name="direction"/> need not be unit length; a zero direction hits nothing.
    /// Solid colliders on every layer unless <paramref name="filter"/> says otherwise. A ray that
    /// starts inside a collider does not hit that one, so a ray cast down from the ball's centre
    /// finds the floor under it, not the ball.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, RaycastFilter? filter = null)
    {
        hit = default;
        if (!Ray(ref direction, maxDistance)) return false;
        // Statics first: one whose scale changed is rebuilt by the flush.
        FollowStaticsAlong(origin, direction, maxDistance);
        Flush();
        _rayFilter = filter ?? RaycastFilter.Everything;
        JVector o = origin, d = direction;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _preFilter, _postFilter, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _preFilter, _postFilter, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, written
    /// into the caller's buffer; returns how many were written. When there are more hits than
    /// room, the nearest ones are kept. Allocates nothing.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, RaycastFilter? filter = null)
    {
        if (results.IsEmpty || !Ray(ref direction, maxDistance)) return 0;
        // Statics first: one whose scale changed is rebuilt by the flush.
        FollowStaticsAlong(origin, direction, maxDistance);
        Flush();
        _rayFilter = filter ?? RaycastFilter.Everything;
        if (_collected.Length < results.Length) _collected = new RaycastHit[results.Length];
        _collectedCount = 0;
        _collectOrigin = origin;
        _collectDirection = direction;
        JVector o = origin, d = direction;
        // The library's walk along the ray meets every shape it crosses; the filter notes each one
        // and turns it down, so the walk goes on to the next.
        if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.RayCast(o, d, _preFilter, _collectFilter, out _, out _, out _);
        else _world.DynamicTree.RayCast(o, d, maxDistance, _preFilter, _collectFilter, out _, out _, out _);
        int count = Math.Min(_collectedCount, results.Length);
        _collected.AsSpan(0, count).CopyTo(results);
        return count;
    }

    private bool RayCollect(Jitter2.Collision.DynamicTree.RayCastResult result)
    {
        if (StartsInside(result.Normal, result.Lambda)) return false;
        if (result.Entity is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            _collectedCount = InsertByDistance(_collected, _collectedCount,
                new RaycastHit(collider, _collectOrigin + _collectDirection * result.Lambda, result.Normal, result.Lambda));
        return false;
    }

    /// <inheritdoc cref="RaycastAll(Vector3, Vector3, Span{RaycastHit}, float, RaycastFilter?)"/>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, RaycastFilter? filter = null) =>
        RaycastAll(origin, direction, results.AsSpan(), maxDistance, filter);

    private static bool Ray(ref Vector3 direction, float maxDistance)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f)) return false;
        direction /= length;
        return true;
    }

    private static int InsertByDistance(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        int last = Math.Min(count, results.Length - 1);
        for (int i = last; i > at; i--) results[i] = results[i - 1];
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out var c) && _rayFilter.Accepts(c);

    private static bool RayPostFilter(Jitter2.Collision.DynamicTree.RayCastResult result) => !StartsInside(result.Normal, result.Lambda);

    /// <summary>The library reports a ray from inside a shape as a hit at 0 with no normal.</summary>
    private static bool StartsInside(in JVector normal, float lambda) => lambda <= 0f && normal.LengthSquared() < 1e-12f;
}
