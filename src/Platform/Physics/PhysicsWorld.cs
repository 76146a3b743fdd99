using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Quenby.Platform.Physics;

/// <summary>
/// The rigid-body world of one engine: it holds the bodies of <see cref="Rigidbody"/> components
/// and the colliders, steps them at the fixed step after the components' physics hooks, writes
/// poses back to the objects, then delivers contact and trigger hooks. Ray casts ask it too.
/// </summary>
/// <remarks>
/// Created on first use by <see cref="Of"/> (any rigid body or collider does so) and registered as
/// the engine's fixed-step system. Changes to colliders and bodies made by game code are picked up
/// before the next step or query. Main thread only: the world steps single-threaded.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>Gravity a new world gets, m/s².</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private readonly Engine? _engine;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _dirty = new();
    // Colliders with a static body of their own, with what their transforms looked like when last
    // placed: kept side by side so the per-step look for moves by game code stays cheap.
    private readonly List<StaticEntry> _statics = new();
    private readonly List<Collider> _scratch = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private int _nextColliderId = 1;
    private readonly ContactOrder _contactOrder;
    private LibraryBookkeeping.Reserved _reserved;
    private int _reservedIslandRoom;
    private bool _disposed;

    internal PhysicsWorld(Engine? engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = DefaultGravity,
            NarrowPhaseFilter = new ContactFilter(this),
        };
        _contactOrder = new ContactOrder(_world);
        _world.DynamicTree.Filter = PairFilter.Filter;
        LibraryBookkeeping.ReserveForWorld(_world);
        _preFilter = RayPreFilter;
        _postFilter = RayPostFilter;
        _collectFilter = RayCollect;
    }

    /// <summary>The world of an engine, created and registered as its fixed-step system on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddService(static e =>
    {
        var world = new PhysicsWorld(e);
        e.AddFixedSystem(world);
        return world;
    });

    /// <summary>The world of the running engine.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver substeps per step; more make stacks and fast joints stiffer at a cost.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Lets bodies at rest sleep (on by default); a sleeping body costs nothing until touched.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>
    /// Whether steps call the contact and trigger hooks of components (on by default). Off, touches
    /// are still found and paired step to step, and nobody hears of them: stepping the world for a
    /// measurement or a replay without game code reacting.
    /// </summary>
    public bool DeliversHooks { get; set; } = true;

    /// <summary>Number of rigid bodies in the world, static collider bodies included.</summary>
    public int BodyCount => _world.RigidBodies.Count;

    internal World Library => _world;

    /// <summary>Steps the world by one fixed step; the engine calls this.</summary>
    public void Step(float fixedDeltaSeconds)
    {
        if (_disposed) return;
        Flush();
        // Every new body takes an island from the pool; the pool is topped up after load, not in play.
        LibraryBookkeeping.ReserveIslands(_world, _bodies.Count);
        // Bodies far from every dynamic body rest before this step's moves are taken.
        UpdateActivity();
        int n = _bodies.Count;
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            rb.BeforeStep(fixedDeltaSeconds);
            var p = rb.Physics!;
            p.VelocityBefore = p.Body.Velocity;
        }
        FollowNearStatics();

        _world.Step(fixedDeltaSeconds, multiThread: false);

        n = _bodies.Count;
        for (int i = 0; i < n; i++) _bodies[i].AfterStep();
        DeliverContacts();
        DeliverTriggers();
    }

    /// <summary>Builds what changed since the last step: new and changed colliders, masses, joints.</summary>
    internal void Flush()
    {
        if (_dirty.Count > 0)
        {
            // Attaching may queue more (a collider joining a body marks its mass), so index, don't foreach.
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.Pending = false;
                Attach(c);
            }
            _dirty.Clear();
            LibraryBookkeeping.ReserveArbiters(_world, ref _reserved);
            _contactOrder.Reserve(Math.Max(_reserved.Pairs, _world.RawData.Contacts.Length));
            LibraryBookkeeping.ReserveIslands(_world, _bodies.Count);
            LibraryBookkeeping.ReserveIslandRoom(_world, _bodies.Count, ref _reservedIslandRoom);
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) _bodies[i].ApplyMass();
        FlushJoints();
    }

    internal void MarkDirty(Collider c)
    {
        if (_disposed || c.Pending) return;
        c.Pending = true;
        _dirty.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.Physics is not null) return;
        var body = _world.CreateRigidBody();
        var p = new PhysicsBody(body, rb);
        rb.World = this;
        rb.Physics = p;
        rb.Configure(p);
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.MassDirty = true;
        // Colliders on the object and below now move with this body (they may have been static).
        _scratch.Clear();
        rb.GameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++) MarkDirty(_scratch[i]);
        _scratch.Clear();
        MarkJointsOf(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Physics is not { } p) return;
        rb.KeepState();
        DropJointsOf(rb);
        for (int i = p.Colliders.Count - 1; i >= 0; i--)
        {
            var c = p.Colliders[i];
            Detach(c, rebuildLater: !_disposed);
        }
        if (!_disposed) _world.Remove(p.Body);
        int index = rb.ListIndex;
        int last = _bodies.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(_bodies[index], rb))
        {
            _bodies[index] = _bodies[last];
            _bodies[index].ListIndex = index;
            _bodies.RemoveAt(last);
        }
        rb.ListIndex = -1;
        rb.Physics = null;
    }

    internal void FlushMass(Rigidbody rb)
    {
        if (rb.MassDirty && rb.Physics is not null) rb.ApplyMass();
    }

    /// <summary>Takes a collider out of its body (and removes its own static body).</summary>
    internal void Detach(Collider c, bool rebuildLater)
    {
        if (c.Body is { } p)
        {
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                var shape = c.Shapes[i];
                _shapeOwners.Remove(shape.ShapeId);
                if (!c.OwnsBody && !_disposed && shape.RigidBody is not null) p.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            p.Colliders.Remove(c);
            // The flag as attached: IsTrigger may have changed since, which is why this runs.
            if (c.AttachedAsTrigger) p.TriggerCount--;
            if (c.OwnsBody)
            {
                if (!_disposed) _world.Remove(p.Body);
                RemoveStatic(c);
            }
            else
            {
                RefreshMaterial(p);
                if (p.Rigidbody is { } rb) rb.MassDirty = true;
            }
            c.Shapes.Clear();
            c.Body = null;
            c.OwnsBody = false;
        }
        if (rebuildLater) MarkDirty(c);
    }

    private void Attach(Collider c)
    {
        Detach(c, rebuildLater: false);
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        var t = c.Transform;
        var scale = t.LossyScale;
        var rb = BodyAbove(t);
        PhysicsBody p;
        ShapeFrame frame;
        if (rb is not null)
        {
            p = rb.Physics!;
            // Measured from the rigid body's object, not from the library body: game code may have
            // moved the object since the last step, and the body only follows it when the next step begins.
            var owner = rb.Transform;
            var inverse = Quaternion.Inverse(owner.Rotation);
            var offset = Vector3.Transform(t.Position - owner.Position, inverse);
            frame = new ShapeFrame(offset, Quaternion.Normalize(inverse * t.Rotation), scale);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.MotionType = JMotion.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            p = new PhysicsBody(body, null);
            c.OwnsBody = true;
            c.StaticIndex = _statics.Count;
            _statics.Add(new StaticEntry(c, t));
            frame = new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale);
        }
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, frame);
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            p.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape.ShapeId] = c;
        }
        p.Colliders.Add(c);
        c.AttachedAsTrigger = c.IsTrigger;
        if (c.IsTrigger) p.TriggerCount++;
        c.Body = p;
        c.World = this;
        c.AttachedScale = scale;
        if (c.OwnsBody)
        {
            ref var entry = ref CollectionsMarshal.AsSpan(_statics)[c.StaticIndex];
            entry.Watch.Accept(t);
            entry.Centre = p.Body.Position;
            entry.Radius = BoundRadius(p.Body);
            WatchStatic(c, t);
        }
        RefreshMaterial(p);
        if (rb is not null) rb.MassDirty = true;
    }

    private static Rigidbody? BodyAbove(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var rb = at.GameObject.GetComponent<Rigidbody>();
            if (rb is { Physics: not null } && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private void RemoveStatic(Collider c)
    {
        int index = c.StaticIndex;
        int last = _statics.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(_statics[index].Collider, c))
        {
            UnwatchStatic(c, _statics[index].Transform);
            _statics[index] = _statics[last];
            _statics[index].Collider.StaticIndex = index;
            _statics.RemoveAt(last);
        }
        c.StaticIndex = -1;
    }

    /// <summary>A collider without a rigid body follows its object when game code moves it (a teleport).</summary>
    private void FollowTransform(ref StaticEntry entry)
    {
        var c = entry.Collider;
        var t = entry.Transform;
        if (t.LossyScale != c.AttachedScale)
        {
            MarkDirty(c);
            return;
        }
        var body = c.Body!.Body;
        // Each of the two updates the library's tree; an object carried along keeps its turn.
        var position = t.Position;
        var rotation = t.Rotation;
        if ((Vector3)body.Position != position) body.Position = position;
        if ((Quaternion)body.Orientation != rotation) body.Orientation = rotation;
        entry.Watch.Accept(t);
        entry.Centre = position;
    }

    private struct StaticEntry(Collider collider, Transform transform)
    {
        public readonly Collider Collider = collider;
        public readonly Transform Transform = transform;
        public TransformWatch Watch;
        // Where the body is and how far its shapes reach from there, for telling near from far.
        public Vector3 Centre;
        public float Radius;
    }

    /// <summary>A body's friction and bounciness are the largest of its solid colliders'.</summary>
    internal void RefreshMaterial(PhysicsBody? p)
    {
        if (p is null) return;
        float friction = 0f, bounciness = 0f;
        bool any = false;
        for (int i = 0; i < p.Colliders.Count; i++)
        {
            var c = p.Colliders[i];
            if (c.IsTrigger) continue;
            friction = MathF.Max(friction, c.Friction);
            bounciness = MathF.Max(bounciness, c.Bounciness);
            any = true;
        }
        p.Body.Friction = any ? friction : Collider.DefaultFriction;
        p.Body.Restitution = bounciness;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine?.RemoveFixedSystem(this);
        _world.Dispose();
    }
}
