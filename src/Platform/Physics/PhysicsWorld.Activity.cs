using System.Numerics;
using Quenby.Platform.Scene;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quenby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A kinematic body further than this from every awake dynamic body (between their bounding
    /// spheres) rests: game code goes on moving it and its object follows, but the library is not
    /// told until an awake dynamic body comes within <see cref="WakeDistance"/>, when the body is
    /// put where it has got to and moves on from there. Far from the ball, a swinging hammer or a
    /// turning drum then costs the library nothing. Static colliders that game code moves are
    /// looked at only within <see cref="FollowDistance"/> of an awake dynamic body.
    /// </summary>
    /// <remarks>
    /// A sleeping body does not keep a mover awake: a box that came to rest beside a resting hammer
    /// is not met by it until something wakes the box (the ball, a push), and then the hammer wakes
    /// before the box can reach it.
    /// </remarks>
    public const float RestDistance = 8f;

    /// <summary>A resting kinematic body wakes when a dynamic body comes this close; the gap to <see cref="RestDistance"/> keeps it from flickering.</summary>
    public const float WakeDistance = 5f;

    /// <summary>Static colliders moved by game code are followed within this distance of a dynamic body.</summary>
    public const float FollowDistance = 12f;

    /// <summary>Whether kinematic bodies far from every dynamic body rest (on by default); off, every body is stepped by the library.</summary>
    public bool RestsFarBodies { get; set; } = true;

    private Sphere[] _activators = new Sphere[16];
    private int _activatorCount;
    // The objects of static colliders, each told once when game code moves it; those moved since
    // their colliders were last put where they are. Only these are looked at, so a long course
    // of still floors costs a step nothing.
    private readonly Dictionary<Transform, StaticWatch> _staticWatches = new();
    private readonly List<StaticWatch> _movedStatics = new();

    private readonly record struct Sphere(Vector3 Centre, float Radius);

    /// <summary>Where the dynamic bodies are, which kinematic bodies rest or wake, and which moved statics are near enough to follow.</summary>
    private void UpdateActivity()
    {
        _activatorCount = 0;
        int n = _bodies.Count;
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            // A sleeping body is still: what it rests on and by may rest too; a touch or a move wakes it.
            if (rb.MotionType != MotionType.Dynamic || !rb.Physics!.Body.IsActive) continue;
            if (_activatorCount == _activators.Length) Array.Resize(ref _activators, _activators.Length * 2);
            var body = rb.Physics!.Body;
            _activators[_activatorCount++] = new Sphere(body.Position, rb.BoundRadius());
        }
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            if (rb.MotionType != MotionType.Kinematic) continue;
            if (!RestsFarBodies || !rb.CanRest || JointsInvolve(rb))
            {
                if (rb.Resting) rb.Wake();
                continue;
            }
            float gap = Gap(rb.HeldOrLibraryPosition, rb.BoundRadius());
            if (rb.Resting)
            {
                if (gap < WakeDistance) rb.Wake();
            }
            else if (gap > RestDistance) rb.Rest();
        }
    }

    /// <summary>Distance between a sphere and the nearest dynamic body's sphere; infinite with none.</summary>
    private float Gap(Vector3 centre, float radius)
    {
        float gap = float.PositiveInfinity;
        for (int a = 0; a < _activatorCount; a++)
        {
            ref readonly var s = ref _activators[a];
            gap = MathF.Min(gap, Vector3.Distance(centre, s.Centre) - radius - s.Radius);
        }
        return gap;
    }

    private bool JointsInvolve(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Involves(rb)) return true;
        return false;
    }

    /// <summary>Follows the game code's moves of the static colliders near a dynamic body; the others wait until one comes near.</summary>
    private void FollowNearStatics()
    {
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (int k = _movedStatics.Count - 1; k >= 0; k--)
        {
            var watch = _movedStatics[k];
            bool near = !RestsFarBodies;
            for (int i = 0; i < watch.Colliders.Count && !near; i++)
            {
                ref var entry = ref statics[watch.Colliders[i].StaticIndex];
                near = Gap(entry.Centre, entry.Radius) < FollowDistance || Gap(entry.Transform.Position, entry.Radius) < FollowDistance;
            }
            if (near) Follow(k);
        }
    }

    /// <summary>
    /// Before a ray cast: every static collider game code moved whose old or new place the ray can
    /// meet is where its object is. The others (coins turning at the far end of the course) wait for
    /// a later ray or for a body to come near, so a ray moves in the library's tree only what is along it.
    /// </summary>
    private void FollowStaticsAlong(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (int k = _movedStatics.Count - 1; k >= 0; k--)
        {
            var watch = _movedStatics[k];
            bool along = false;
            for (int i = 0; i < watch.Colliders.Count && !along; i++)
            {
                ref var entry = ref statics[watch.Colliders[i].StaticIndex];
                var t = entry.Transform;
                along = t.LossyScale != entry.Collider.AttachedScale
                    || NearRay(entry.Centre, entry.Radius, origin, direction, maxDistance)
                    || NearRay(t.Position, entry.Radius, origin, direction, maxDistance);
            }
            if (along) Follow(k);
        }
    }

    /// <summary>Puts the colliders of the <paramref name="k"/>th moved object where it is, and listens for its next move.</summary>
    private void Follow(int k)
    {
        var watch = _movedStatics[k];
        int last = _movedStatics.Count - 1;
        _movedStatics[k] = _movedStatics[last];
        _movedStatics.RemoveAt(last);
        watch.Queued = false;
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (int i = 0; i < watch.Colliders.Count; i++)
        {
            ref var entry = ref statics[watch.Colliders[i].StaticIndex];
            if (entry.Watch.Changed(entry.Transform)) FollowTransform(ref entry);
        }
        watch.Listen();
    }

    private void WatchStatic(Collider c, Transform t)
    {
        if (!_staticWatches.TryGetValue(t, out var watch))
        {
            watch = new StaticWatch(this, t);
            _staticWatches.Add(t, watch);
            // Room for every one of them to have moved, made as they join rather than in play.
            _movedStatics.EnsureCapacity(_staticWatches.Count);
        }
        watch.Colliders.Add(c);
        // Already heard of, it waits its turn; else its next move is heard.
        if (!watch.Queued) watch.Listen();
    }

    private void UnwatchStatic(Collider c, Transform t)
    {
        if (!_staticWatches.TryGetValue(t, out var watch)) return;
        watch.Colliders.Remove(c);
        if (watch.Colliders.Count > 0) return;
        _staticWatches.Remove(t);
        if (ReferenceEquals(t.StaleListener, watch)) t.StaleListener = null;
        if (watch.Queued) _movedStatics.Remove(watch);
        watch.Queued = false;
    }

    /// <summary>The static colliders on one object, and whether the object moved since they were last put where it is.</summary>
    private sealed class StaticWatch(PhysicsWorld world, Transform transform) : IStaleListener
    {
        public readonly List<Collider> Colliders = new(1);
        public bool Queued;

        public void Listen()
        {
            // Made current first: a pose already out of date would not tell of the next move.
            _ = transform.Position;
            transform.StaleListener = this;
        }

        public void WentStale(Transform t)
        {
            if (Queued) return;
            Queued = true;
            world._movedStatics.Add(this);
        }
    }

    /// <summary>Whether a sphere reaches the ray from <paramref name="origin"/> along the unit <paramref name="direction"/>, up to <paramref name="maxDistance"/>.</summary>
    private static bool NearRay(Vector3 centre, float radius, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var toCentre = centre - origin;
        float along = Math.Clamp(Vector3.Dot(toCentre, direction), 0f, maxDistance);
        return Vector3.DistanceSquared(origin + direction * along, centre) <= radius * radius + 1e-4f;
    }

    /// <summary>Radius of a sphere about the body's position that holds every shape of it in any turn.</summary>
    internal static float BoundRadius(JBody body)
    {
        var centre = (Vector3)body.Position;
        float radius = 0f;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            var far = Vector3.Max(Vector3.Abs(min - centre), Vector3.Abs(max - centre));
            radius = MathF.Max(radius, far.Length());
        }
        return radius;
    }
}
