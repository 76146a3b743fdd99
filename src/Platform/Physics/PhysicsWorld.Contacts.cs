using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Hook<Contact> s_contactEnter = new(static (c, contact) => c.OnContactEnter(contact), FrameHooks.ContactEnter);
    private static readonly Hook<Contact> s_contactStay = new(static (c, contact) => c.OnContactStay(contact), FrameHooks.ContactStay);
    private static readonly Hook<Contact> s_contactExit = new(static (c, contact) => c.OnContactExit(contact), FrameHooks.ContactExit);
    private static readonly Hook<GameObject> s_triggerEnter = new(static (c, other) => c.OnTriggerEnter(other), FrameHooks.TriggerEnter);
    private static readonly Hook<GameObject> s_triggerStay = new(static (c, other) => c.OnTriggerStay(other), FrameHooks.TriggerStay);
    private static readonly Hook<GameObject> s_triggerExit = new(static (c, other) => c.OnTriggerExit(other), FrameHooks.TriggerExit);

    /// <summary>A contact or trigger hook, and its flag: components whose type does not override it are passed over.</summary>
    private sealed record Hook<TArg>(Action<Component, TArg> Call, FrameHooks Flag);

    // Touches and overlaps of this step and of the one before; swapped after each delivery so
    // that steady contact allocates nothing.
    private Dictionary<ColliderPair, Touch> _touchNow = new(64);
    private Dictionary<ColliderPair, Touch> _touchBefore = new(64);
    private HashSet<ColliderPair> _overlapNow = new(32);
    private HashSet<ColliderPair> _overlapBefore = new(32);
    // The library finds touches in an order that changes from one run of the game to the next (a
    // table hashed with the process's seed): hooks go out in the order of the colliders' ids instead.
    private readonly List<ColliderPair> _order = new(64);
    private static readonly Comparison<ColliderPair> s_byIds = static (x, y) =>
        x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id);

    /// <summary>
    /// Where two solid colliders touch; the normal points from B towards A. Relative velocities are
    /// those the step began with. Depth and the pair of library shapes choose between several
    /// touches of the same two colliders (a ball on two triangles of one mesh).
    /// </summary>
    private readonly record struct Touch(Vector3 Point, Vector3 Normal, float Depth, ulong Shape1, ulong Shape2)
    {
        /// <summary>The deeper touch stands for the pair; of two as deep, the one of the lower shapes.</summary>
        public bool Beats(in Touch other) =>
            Depth != other.Depth ? Depth > other.Depth
            : Shape1 != other.Shape1 ? Shape1 < other.Shape1
            : Shape2 < other.Shape2;
    }

    /// <summary>A touch the library still holds from earlier steps, and none was found in this one: any touch found beats it.</summary>
    private const float HeldDepth = float.NegativeInfinity;

    /// <summary>Called by the narrow phase; true when the pair involves a trigger (no response).</summary>
    internal bool NoteOverlap(RigidBodyShape shapeA, RigidBodyShape shapeB, float penetration)
    {
        if (!TryOwner(shapeA, out var a) || !TryOwner(shapeB, out var b)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        // Two triggers never report each other; a predicted touch (CCD, speculative) is not an overlap yet.
        if (!(a.IsTrigger && b.IsTrigger) && penetration >= 0f) _overlapNow.Add(new ColliderPair(a, b));
        return true;
    }

    /// <summary>
    /// Called by the narrow phase for a solid touch. The library drops a contact point once it has
    /// drifted along the surface by its break threshold, which a rolling ball does within one step
    /// from a few metres per second; the manifold is then empty when the step ends although the
    /// ball never left the floor. Noting the touch here, as it is found, keeps such a contact going.
    /// </summary>
    internal void NoteTouch(RigidBodyShape shapeA, RigidBodyShape shapeB, Vector3 pointA, Vector3 normal, float penetration)
    {
        // A predicted (speculative) touch has not met yet.
        if (penetration < 0f) return;
        if (!TryOwner(shapeA, out var a) || !TryOwner(shapeB, out var b)) return;
        var pair = new ColliderPair(a, b);
        // The library's normal points from the first shape towards the second.
        if (!ReferenceEquals(pair.A, a)) normal = -normal;
        ulong idA = shapeA.ShapeId, idB = shapeB.ShapeId;
        var touch = new Touch(pointA, -normal, penetration, Math.Min(idA, idB), Math.Max(idA, idB));
        if (_touchNow.TryGetValue(pair, out var found) && !touch.Beats(found)) return;
        _touchNow[pair] = touch;
    }

    /// <summary>The collider a shape was built for.</summary>
    private bool TryOwner(RigidBodyShape shape, out Collider owner)
    {
        // Every shape of a body belongs to one of its colliders, and most bodies have one.
        if (shape.RigidBody?.Tag is PhysicsBody { Colliders: [var only] })
        {
            owner = only;
            return true;
        }
        return _shapeOwners.TryGetValue(shape.ShapeId, out owner!);
    }

    private void DeliverContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // A pair with only a predicted (swept) touch has not met yet.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var first) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var second)) continue;
            var pair = new ColliderPair(first, second);
            ref var point = ref FirstPoint(ref cd);
            Vector3 at = (Vector3)cd.Body1.Data.Position + (Vector3)point.RelativePosition1;
            // The library's normal points from the first body towards the second.
            Vector3 normal = point.Normal;
            if (!ReferenceEquals(pair.A, first)) normal = -normal;
            var touch = new Touch(at, -normal, HeldDepth, Math.Min(cd.Key.Key1, cd.Key.Key2), Math.Max(cd.Key.Key1, cd.Key.Key2));
            if (_touchNow.TryGetValue(pair, out var found) && !touch.Beats(found)) continue;
            _touchNow[pair] = touch;
        }

        try
        {
            InIdOrder(_touchNow);
            for (int i = 0; i < _order.Count; i++)
            {
                var pair = _order[i];
                Deliver(pair, _touchNow[pair], _touchBefore.Remove(pair) ? s_contactStay : s_contactEnter);
            }
            InIdOrder(_touchBefore);
            for (int i = 0; i < _order.Count; i++)
            {
                var pair = _order[i];
                Deliver(pair, _touchBefore[pair], s_contactExit);
            }
        }
        finally
        {
            // Even when a hook throws (tests rethrow), the next step compares against this one.
            (_touchBefore, _touchNow) = (_touchNow, _touchBefore);
            _touchNow.Clear();
        }
    }

    private void InIdOrder(Dictionary<ColliderPair, Touch> touches)
    {
        _order.Clear();
        foreach (var pair in touches.Keys) _order.Add(pair);
        _order.Sort(s_byIds);
    }

    private void InIdOrder(HashSet<ColliderPair> overlaps)
    {
        _order.Clear();
        foreach (var pair in overlaps) _order.Add(pair);
        _order.Sort(s_byIds);
    }

    private static ref ContactData.Contact FirstPoint(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) return ref cd.Contact0;
        if ((mask & ContactData.MaskContact1) != 0) return ref cd.Contact1;
        if ((mask & ContactData.MaskContact2) != 0) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    private void Deliver(ColliderPair pair, Touch touch, Hook<Contact> hook)
    {
        var a = pair.A;
        var b = pair.B;
        var va = VelocityOf(a);
        var vb = VelocityOf(b);
        DeliverTo(a, hook, new Contact(b.GameObject, touch.Point, touch.Normal, va - vb));
        DeliverTo(b, hook, new Contact(a.GameObject, touch.Point, -touch.Normal, vb - va));
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.Body is { Rigidbody: not null } p ? p.VelocityBefore : Vector3.Zero;

    private void DeliverTriggers()
    {
        try
        {
            DeliverOverlaps();
        }
        finally
        {
            (_overlapBefore, _overlapNow) = (_overlapNow, _overlapBefore);
            _overlapNow.Clear();
        }
    }

    private void DeliverOverlaps()
    {
        InIdOrder(_overlapNow);
        for (int i = 0; i < _order.Count; i++)
        {
            var pair = _order[i];
            DeliverOverlap(pair, _overlapBefore.Remove(pair) ? s_triggerStay : s_triggerEnter);
        }
        InIdOrder(_overlapBefore);
        for (int i = 0; i < _order.Count; i++)
        {
            var pair = _order[i];
            // Sleeping bodies are not tested again; an overlap of two resting colliders holds.
            if (pair.A.Body is { } pa && pair.B.Body is { } pb && !IsAwake(pa) && !IsAwake(pb))
            {
                _overlapNow.Add(pair);
                DeliverOverlap(pair, s_triggerStay);
                continue;
            }
            DeliverOverlap(pair, s_triggerExit);
        }
    }

    private static bool IsAwake(PhysicsBody p) => p.Rigidbody is not null && p.Body.IsActive;

    private void DeliverOverlap(ColliderPair pair, Hook<GameObject> hook)
    {
        DeliverTo(pair.A, hook, pair.B.GameObject);
        DeliverTo(pair.B, hook, pair.A.GameObject);
    }

    /// <summary>Hooks go to the collider's object and, when it is another one, to its rigid body's object.</summary>
    private void DeliverTo<TArg>(Collider c, Hook<TArg> hook, TArg arg)
    {
        if (_engine is null || c.IsDestroyed || !DeliversHooks) return;
        var scene = _engine.Scene;
        var go = c.GameObject;
        DeliverToObject(scene, go, hook, arg);
        var owner = c.Body?.Rigidbody?.GameObject;
        if (owner is not null && !ReferenceEquals(owner, go)) DeliverToObject(scene, owner, hook, arg);
    }

    private static void DeliverToObject<TArg>(SceneGraph scene, GameObject go, Hook<TArg> hook, TArg arg)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if ((components[i].Hooks & hook.Flag) != 0) scene.Deliver(components[i], hook.Call, arg);
    }
}
