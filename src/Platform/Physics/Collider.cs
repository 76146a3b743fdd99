using System.Numerics;
using Jitter2.Collision.Shapes;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Physics;

/// <summary>
/// A collision volume on an object. It joins the <see cref="Rigidbody"/> on its object or the
/// nearest one above it; without one it is static. A trigger reports overlaps
/// (OnTriggerEnter/OnTriggerExit) and takes no collision response; a solid collider reports
/// contacts (OnContactEnter/Stay/Exit). Size, centre and the mesh are read when the collider is
/// attached, together with the object's world scale; changing them rebuilds the collider before
/// the next physics step.
/// </summary>
/// <remarks>Main thread only, like the rest of the physics layer.</remarks>
public abstract class Collider : Component
{
    /// <summary>Friction a collider gets unless its template or code says otherwise.</summary>
    public const float DefaultFriction = 0.6f;

    private bool _isTrigger;
    private float _friction = DefaultFriction;
    private float _bounciness;
    private Vector3 _center;

    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal int Id;
    internal bool Pending;
    internal bool OwnsBody;
    internal bool AttachedAsTrigger;
    internal int StaticIndex = -1;
    internal Vector3 AttachedScale;

    private protected Collider() { }

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Friction coefficient, 0 or more; two touching bodies use the larger of their values, and a
    /// body with several colliders takes the largest of theirs.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite number of 0 or more.");
            _friction = value;
            World?.RefreshMaterial(Body);
        }
    }

    /// <summary>Restitution in [0, 1] (0: no bounce, 1: fully elastic); combined as <see cref="Friction"/> is.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must lie in [0, 1].");
            _bounciness = value;
            World?.RefreshMaterial(Body);
        }
    }

    /// <summary>Centre of the volume in the object's own space (before scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Invalidate();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsAttached => Body is not null;

    /// <summary>Asks for the shapes to be built again before the next step or query.</summary>
    private protected void Invalidate() => World?.MarkDirty(this);

    protected internal override void OnEnable()
    {
        World ??= PhysicsWorld.Of(Engine.Current);
        World.MarkDirty(this);
    }

    protected internal override void OnDisable() => World?.Detach(this, rebuildLater: false);

    /// <summary>Builds the library shapes of this collider in the body's frame; none when it has no volume.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame);

    /// <summary>The direction a capsule or cylinder axis takes: 0 = X, 1 = Y, 2 = Z.</summary>
    private protected static Quaternion AxisTurn(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private protected static void CheckDirection(int value)
    {
        if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction must be 0 (X), 1 (Y) or 2 (Z).");
    }

    private protected static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number above 0.");
        return value;
    }
}
