using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quenby.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Quenby.Bench;

/// <summary>
/// The bodies of a game's physics world copied into a world of their own and stepped with Jitter2
/// directly: the baseline of the play section. As the game steps, the state every moving body
/// starts its step with (pose, velocity, asleep or not) is noted; the copy then replays those steps
/// by giving each moving body the velocity it started the step with, as a program using the library
/// alone would set its kinematic bodies' velocities and its ball's. Triggers are kept and take no
/// collision response; other touches go through the library's triangle-edge filter, as in the game.
/// </summary>
/// <remarks>
/// Bodies are matched, added and removed when <see cref="Sync"/> runs, between rounds; a body
/// game code teleported is put where it went before the step is timed.
/// </remarks>
internal sealed class RawMirror : IDisposable
{
    /// <summary>A moving body further than this from where the game had it before a step was teleported there.</summary>
    private const float TeleportDistance = 0.5f;

    private readonly World _ours;
    private readonly World _raw;
    private readonly EdgesAndTriggers _filter;
    private readonly Dictionary<JBody, Twin> _twins = new();
    private readonly List<Twin> _moving = new();
    private readonly List<JBody> _gone = new();
    private State[] _noted = new State[4096];
    private int _notedSteps;
    private int _movingAtNote;
    private bool _noting;

    public RawMirror(PhysicsWorld world)
    {
        _ours = world.Library;
        _filter = new EdgesAndTriggers(_ours.NarrowPhaseFilter);
        _raw = new World
        {
            Gravity = _ours.Gravity,
            SubstepCount = _ours.SubstepCount,
            SolverIterations = _ours.SolverIterations,
            AllowDeactivation = _ours.AllowDeactivation,
            EnableAuxiliaryContactPoints = _ours.EnableAuxiliaryContactPoints,
            PersistentContactManifold = _ours.PersistentContactManifold,
            CcdIterations = _ours.CcdIterations,
            CcdRelaxationFactor = _ours.CcdRelaxationFactor,
            CcdVelocityThreshold = _ours.CcdVelocityThreshold,
            SolveMode = _ours.SolveMode,
            NarrowPhaseFilter = _filter,
            BroadPhaseFilter = _ours.BroadPhaseFilter,
        };
        // The game's tree keeps no pairs of two static bodies; the copy is given the same rule.
        _raw.DynamicTree.Filter = _ours.DynamicTree.Filter;
        _ours.PreStep += Note;
        Sync();
    }

    /// <summary>Bodies in the copy, the library's null body left out.</summary>
    public int BodyCount => _twins.Count;

    /// <summary>Steps noted since <see cref="BeginNoting"/>.</summary>
    public int NotedSteps => _notedSteps;

    /// <summary>Time spent noting inside the game's frames, which the bench takes out of them.</summary>
    public long NoteTicks { get; set; }

    /// <summary>How far the copy of <paramref name="ours"/> is from it now, in metres (NaN if it has none).</summary>
    public float Drift(JBody ours) =>
        _twins.TryGetValue(ours, out var twin) ? (float)Math.Sqrt((twin.Raw.Position - ours.Position).LengthSquared()) : float.NaN;

    /// <summary>Contacts (touching pairs) in the copy and in the game's world now.</summary>
    public (int Raw, int Ours) Contacts => (_raw.RawData.ActiveContacts.Length, _ours.RawData.ActiveContacts.Length);

    /// <summary>Touching pairs of a world by the kinds of their two bodies (D, K, S; z asleep), for telling where the copy and the game differ.</summary>
    public static string Kinds(World world)
    {
        var counts = new SortedDictionary<string, int>();
        foreach (ref var cd in world.RawData.ActiveContacts)
        {
            string a = Kind(cd.Body1.Data), b = Kind(cd.Body2.Data);
            string key = string.CompareOrdinal(a, b) < 0 ? a + "-" + b : b + "-" + a;
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) key += "(none)";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return string.Join(" ", counts.Select(x => $"{x.Key}:{x.Value}"));
        static string Kind(in RigidBodyData d) => d.MotionType.ToString()[..1] + (d.IsActive ? "" : "z");
    }

    public string KindsBoth
    {
        get
        {
            int awakeInCopy = 0, awakeInGame = 0;
            foreach (var t in _moving)
            {
                if (!t.Ours.IsValid) continue;
                if (t.Raw.IsActive && !t.Ours.IsActive) awakeInCopy++;
                if (!t.Raw.IsActive && t.Ours.IsActive) awakeInGame++;
            }
            return $"copy {Kinds(_raw)} | game {Kinds(_ours)} | awake in the copy only {awakeInCopy}, in the game only {awakeInGame}";
        }
    }

    /// <summary>Makes the copy hold the game's bodies as they are now: new ones added, gone ones removed, changed shapes rebuilt.</summary>
    public void Sync()
    {
        _gone.Clear();
        foreach (var (ours, _) in _twins)
            if (!ours.IsValid || !ReferenceEquals(ours.World, _ours)) _gone.Add(ours);
        foreach (var ours in _gone)
        {
            _raw.Remove(_twins[ours].Raw);
            _twins.Remove(ours);
        }
        foreach (var ours in _ours.RigidBodies)
        {
            if (ReferenceEquals(ours, _ours.NullBody)) continue;
            if (_twins.TryGetValue(ours, out var twin))
            {
                if (!SameShapes(ours, twin))
                {
                    _raw.Remove(twin.Raw);
                    _twins.Remove(ours);
                }
                else
                {
                    Copy(ours, twin.Raw, shapes: false);
                    continue;
                }
            }
            var raw = _raw.CreateRigidBody();
            Copy(ours, raw, shapes: true);
            _twins[ours] = new Twin(ours, raw, ours.Shapes.ToArray());
        }
        _moving.Clear();
        foreach (var twin in _twins.Values)
            if (twin.Ours.MotionType != MotionType.Static) _moving.Add(twin);
    }

    /// <summary>Starts noting the game's steps afresh (the first noted step is where a replay starts).</summary>
    public void BeginNoting()
    {
        _notedSteps = 0;
        _movingAtNote = _moving.Count;
        if (_noted.Length < _movingAtNote * 256) _noted = new State[_movingAtNote * 256];
        _noting = true;
    }

    public void EndNoting() => _noting = false;

    /// <summary>
    /// Replays noted steps <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/>,
    /// each after a pause of <paramref name="spacingMs"/>; milliseconds each step took, into <paramref name="stepMs"/>.
    /// </summary>
    public void Replay(int from, int count, int spacingMs, float dt, Span<double> stepMs)
    {
        for (int s = 0; s < count; s++)
        {
            int step = from + s;
            var states = _noted.AsSpan(step * _movingAtNote, _movingAtNote);
            // Untimed: where game code put a body by hand, the copy follows.
            for (int i = 0; i < _movingAtNote; i++)
            {
                var raw = _moving[i].Raw;
                ref readonly var st = ref states[i];
                // Only what differs is set: setting a pose moves the body in the library's tree,
                // which the next step then works on.
                bool first = step == 0 && (raw.Position != st.Position || raw.Orientation != st.Orientation);
                if (first || (raw.Position - st.Position).LengthSquared() > TeleportDistance * TeleportDistance)
                {
                    raw.Position = st.Position;
                    raw.Orientation = st.Orientation;
                }
                if (!st.Active && raw.IsActive)
                {
                    // Asleep in the game: still where the game has it. Left moving, it keeps its
                    // island (a box on a box) awake in the copy, and the copy holds touches the game has not.
                    if (raw.Position != st.Position) raw.Position = st.Position;
                    if (raw.Orientation != st.Orientation) raw.Orientation = st.Orientation;
                    raw.Velocity = JVector.Zero;
                    raw.AngularVelocity = JVector.Zero;
                }
                if (raw.IsActive != st.Active) raw.SetActivationState(st.Active);
            }
            if (spacingMs > 0) Thread.Sleep(spacingMs);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < _movingAtNote; i++)
            {
                ref readonly var st = ref states[i];
                if (!st.Active) continue;
                var raw = _moving[i].Raw;
                raw.Velocity = st.Velocity;
                raw.AngularVelocity = st.AngularVelocity;
            }
            _raw.Step(dt, multiThread: false);
            stepMs[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private void Note(TimeStep step)
    {
        if (!_noting) return;
        long start = Stopwatch.GetTimestamp();
        int n = _movingAtNote;
        if ((_notedSteps + 1) * n <= _noted.Length)
        {
            var states = _noted.AsSpan(_notedSteps * n, n);
            for (int i = 0; i < n; i++)
            {
                var b = _moving[i].Ours;
                states[i] = b.IsValid
                    ? new State(b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.IsActive)
                    : new State(_moving[i].Raw.Position, _moving[i].Raw.Orientation, JVector.Zero, JVector.Zero, false);
            }
            _notedSteps++;
        }
        NoteTicks += Stopwatch.GetTimestamp() - start;
    }

    private static bool SameShapes(JBody ours, Twin twin)
    {
        var shapes = ours.Shapes;
        if (shapes.Count != twin.OurShapes.Length) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (!ReferenceEquals(shapes[i], twin.OurShapes[i])) return false;
        return true;
    }

    private void Copy(JBody ours, JBody raw, bool shapes)
    {
        if (shapes)
        {
            bool trigger = false;
            foreach (var shape in ours.Shapes)
            {
                var copy = Clone(shape);
                raw.AddShape(copy, MassInertiaUpdateMode.Preserve);
                if (IsTrigger(shape))
                {
                    _filter.Triggers.Add(copy.ShapeId);
                    trigger = true;
                }
            }
            raw.Tag = trigger ? EdgesAndTriggers.HasTriggers : null;
            raw.Friction = ours.Friction;
            raw.Restitution = ours.Restitution;
            raw.Damping = ours.Damping;
            raw.AffectedByGravity = ours.AffectedByGravity;
            raw.EnableCcd = ours.EnableCcd;
            raw.DeactivationTime = ours.DeactivationTime;
            raw.DeactivationThreshold = ours.DeactivationThreshold;
            raw.EnableGyroscopicForces = ours.EnableGyroscopicForces;
        }
        if (raw.MotionType != ours.MotionType) raw.MotionType = ours.MotionType;
        if (ours.MotionType == MotionType.Dynamic)
        {
            var inverse = ours.InverseInertia;
            raw.SetMassInertia(in inverse, 1f / ours.Mass, setAsInverse: true);
        }
        if (raw.Position != ours.Position) raw.Position = ours.Position;
        if (raw.Orientation != ours.Orientation) raw.Orientation = ours.Orientation;
        if (ours.MotionType != MotionType.Static)
        {
            raw.Velocity = ours.Velocity;
            raw.AngularVelocity = ours.AngularVelocity;
            if (raw.IsActive != ours.IsActive) raw.SetActivationState(ours.IsActive);
        }
    }

    private static bool IsTrigger(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is not PhysicsBody body) return false;
        foreach (var c in body.Colliders)
            if (c.IsTrigger && c.Shapes.Contains(shape)) return true;
        return false;
    }

    /// <summary>A shape of the same kind and size, for a body of the copy (a shape belongs to one body).</summary>
    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        SphereShape s => new SphereShape(s.Radius),
        BoxShape b => new BoxShape(b.Size),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        ConeShape c => new ConeShape(c.Radius, c.Height),
        PointCloudShape p => p.Clone(),
        ConvexHullShape h => h.Clone(),
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        ConvexPieceShape c => new ConvexPieceShape(c.Corners.ToArray()),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"The bench cannot copy a {shape.GetType().Name}."),
    };

    public void Dispose()
    {
        _ours.PreStep -= Note;
        _raw.Dispose();
    }

    private readonly record struct Twin(JBody Ours, JBody Raw, RigidBodyShape[] OurShapes);

    private readonly record struct State(JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity, bool Active);

    /// <summary>Triggers report nothing here and take no response; other touches pass the library's edge filter, set as the game's is.</summary>
    private sealed class EdgesAndTriggers : INarrowPhaseFilter
    {
        public static readonly object HasTriggers = new();
        public readonly HashSet<ulong> Triggers = new();
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public EdgesAndTriggers(INarrowPhaseFilter? ours)
        {
            // The game's filter wraps one edge filter; its settings are copied so both treat edges alike.
            var field = ours?.GetType().GetField("_edges", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            if (field?.GetValue(ours) is TriangleEdgeCollisionFilter theirs)
            {
                _edges.EdgeThreshold = theirs.EdgeThreshold;
                _edges.ProjectionThreshold = theirs.ProjectionThreshold;
                _edges.AngleThreshold = theirs.AngleThreshold;
                _edges.FilterDynamicBodies = theirs.FilterDynamicBodies;
            }
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if ((shapeA.RigidBody.Tag == HasTriggers || shapeB.RigidBody.Tag == HasTriggers)
                && (Triggers.Contains(shapeA.ShapeId) || Triggers.Contains(shapeB.ShapeId)))
                return false;
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
