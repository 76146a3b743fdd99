using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quenby.Platform.Hosts;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Quenby.Bench;

/// <summary>
/// A level-sized world (one ball, 300 static floor pieces of boxes and triangle meshes and four
/// walls, 20 kinematic movers) stepped through our physics layer and the same bodies stepped directly in
/// Jitter2, in alternating rounds of one run. Our side runs whole engine frames of one fixed step
/// each, with contact hooks on the ball and the movers.
/// </summary>
/// <remarks>The direct side is the one place outside src/Platform/Physics that uses Jitter2: it is the baseline.</remarks>
public sealed class PhysicsBench : IBenchSection
{
    private const float StepSeconds = 0.02f;
    private const int Columns = 20, Rows = 15;
    private const float Tile = 2f;
    private const int Movers = 20;
    private const float BallRadius = 0.5f;
    private const float MaxSpin = 7f;
    private const float TorquePerStep = 3f;

    /// <summary>
    /// Every this many steps the ball goes back to its start at rest, on both sides: a rolling ball
    /// is chaotic, and without the reset the two sides would soon roll different routes and do
    /// different work.
    /// </summary>
    private const int Episode = 250;

    private static readonly Vector3 BallStart = new(1f, BallRadius, 1f);

    public string Name => "physics";

    public void Run(BenchTable table)
    {
        using var host = new HeadlessHost(frameSeconds: StepSeconds);
        var ours = new OurLevel();
        var direct = new DirectLevel();

        // Settle both, then alternate rounds of one episode each, the first side changing every
        // round. The machine is shared and its load drifts, so the ratio is taken round by round
        // (both halves of a pair ran under the same load) and the median of those is the figure.
        // The warm-up is long and pauses, so the runtime's background compiler has given both
        // sides their optimised code before anything is timed.
        for (int warm = 0; warm < 3; warm++)
        {
            for (int i = 0; i < 8 * Episode; i++) { ours.Step(); direct.Step(); }
            Thread.Sleep(250);
        }
        const int rounds = 61;
        var oursMs = new double[rounds];
        var directMs = new double[rounds];
        var ratios = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                oursMs[r] = Time(ours.Step);
                directMs[r] = Time(direct.Step);
            }
            else
            {
                directMs[r] = Time(direct.Step);
                oursMs[r] = Time(ours.Step);
            }
            ratios[r] = oursMs[r] / directMs[r];
        }
        Array.Sort(oursMs);
        Array.Sort(directMs);
        Array.Sort(ratios);
        double a = oursMs[rounds / 2], b = directMs[rounds / 2];
        double ratio = ratios[rounds / 2];
        double bytes = BenchTable.BytesPerCall(ours.Step, calls: 4 * Episode, warmupCalls: Episode);
        double directBytes = BenchTable.BytesPerCall(direct.Step, calls: 4 * Episode, warmupCalls: Episode);
        // Trigger volumes (coins) strewn over the ball's loops, for the trigger hooks' allocation figure.
        int bodies = ours.BodyCount;
        var triggers = ours.AddTriggers();
        double triggerBytes = BenchTable.BytesPerCall(ours.Step, calls: 4 * Episode, warmupCalls: Episode);
        double frameMs = BenchTable.MedianMs(host.Step, callsPerRound: 500, rounds: 9, warmupCalls: 100);
        double frameBytes = BenchTable.BytesPerCall(host.Step, calls: 1000, warmupCalls: 100);

        table.Add(Name, "level world: ms per step, our layer (median)", a.ToString("0.0000"));
        table.Add(Name, "level world: ms per step, Jitter2 directly (median)", b.ToString("0.0000"));
        table.Add(Name, "level world: our / direct (median of paired rounds)", ratio.ToString("0.000"), "<= 1.15", ratio <= 1.15);
        table.Add(Name, "level world: managed bytes per step (hooks on)", bytes.ToString("0.0"), "0", bytes == 0);
        table.Add(Name, "level world: managed bytes per step, Jitter2 directly", directBytes.ToString("0.0"));
        table.Add(Name, "level world + 40 triggers: managed bytes per step", triggerBytes.ToString("0.0"), "0", triggerBytes == 0);
        table.Add(Name, "level world + 40 triggers: trigger hooks seen", triggers.Count.ToString());
        table.Add(Name, "level world: whole engine frame of one step, ms", frameMs.ToString("0.0000"));
        table.Add(Name, "level world: whole engine frame, managed bytes", frameBytes.ToString("0.0"), "0", frameBytes == 0);
        table.Add(Name, "level world: bodies / ball contact hooks seen", $"{bodies} / {ours.Hooks.Count}");
    }

    /// <summary>Milliseconds per step over one episode.</summary>
    private static double Time(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Episode; i++) step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Episode;
    }

    /// <summary>Where the floor piece at a grid cell is, and whether it is a mesh (every fifth).</summary>
    private static (Vector3 Centre, bool Mesh) Piece(int index)
    {
        int x = index % Columns, z = index / Columns;
        var centre = new Vector3((x - Columns / 2f + 0.5f) * Tile, 0f, (z - Rows / 2f + 0.5f) * Tile);
        return (centre, index % 5 == 4);
    }

    /// <summary>Four walls round the floor keep the ball on it: centre and size.</summary>
    private static readonly (Vector3 Centre, Vector3 Size)[] Walls =
    [
        (new Vector3(-Columns * Tile / 2f - 0.5f, 1f, 0f), new Vector3(1f, 2f, Rows * Tile)),
        (new Vector3(Columns * Tile / 2f + 0.5f, 1f, 0f), new Vector3(1f, 2f, Rows * Tile)),
        (new Vector3(0f, 1f, -Rows * Tile / 2f - 0.5f), new Vector3(Columns * Tile, 2f, 1f)),
        (new Vector3(0f, 1f, Rows * Tile / 2f + 0.5f), new Vector3(Columns * Tile, 2f, 1f)),
    ];

    private static Vector3 MoverStart(int i) => new((i % 5 - 2) * 7f, 0.5f, (i / 5 - 1.5f) * 7f);

    private static Vector3 MoverTarget(int i, int step) =>
        MoverStart(i) + new Vector3(2.5f * MathF.Sin(step * StepSeconds * 1.3f + i), 0f, 0f);

    /// <summary>The ball's torque: it turns slowly, so the ball rolls in wide loops over the floor.</summary>
    private static Vector3 BallTorque(int step)
    {
        float t = step * StepSeconds * 0.6f;
        return new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * TorquePerStep;
    }

    /// <summary>A flat 2 × 2 m piece of 4 × 4 cells, its top at y = 0, in the piece's own space.</summary>
    private static (Vector3[] Vertices, int[] Indices) MeshPiece()
    {
        const int cells = 4, n = cells + 1;
        const float cell = Tile / cells;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * cell - Tile / 2f, 0f, z * cell - Tile / 2f);
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        return (vertices, indices.ToArray());
    }

    private sealed class OurLevel
    {
        public readonly HookCounter Hooks;
        private readonly Rigidbody _ball;
        private readonly Mover[] _movers = new Mover[Movers];
        private readonly Roller _roller;
        private readonly PhysicsWorld _world = PhysicsWorld.Current;
        private int _step;

        public OurLevel()
        {
            var (vertices, indices) = MeshPiece();
            for (int i = 0; i < Columns * Rows; i++)
            {
                var (centre, mesh) = Piece(i);
                var go = new GameObject(mesh ? "MeshPiece" : "Tile") { Tag = "Floor" };
                if (mesh)
                {
                    go.Transform.Position = centre;
                    go.AddComponent<MeshCollider>().SetMesh(vertices, indices);
                }
                else
                {
                    go.Transform.Position = centre - new Vector3(0f, 0.25f, 0f);
                    go.AddComponent<BoxCollider>().Size = new Vector3(Tile, 0.5f, Tile);
                }
            }
            foreach (var (centre, size) in Walls)
            {
                var wall = new GameObject("Wall") { Tag = "Wall" };
                wall.Transform.Position = centre;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            for (int i = 0; i < Movers; i++)
            {
                var go = new GameObject("Mover") { Tag = "Hammer" };
                go.Transform.Position = MoverStart(i);
                go.AddComponent<BoxCollider>();
                go.AddComponent<Rigidbody>().MotionType = Quenby.Platform.Physics.MotionType.Kinematic;
                _movers[i] = go.AddComponent<Mover>();
                _movers[i].Index = i;
                go.AddComponent<HookCounter>();
            }
            var ball = new GameObject("Ball") { Tag = "Player" };
            ball.Transform.Position = BallStart;
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            _ball = ball.AddComponent<Rigidbody>();
            _ball.MaxAngularVelocity = MaxSpin;
            _roller = ball.AddComponent<Roller>();
            Hooks = ball.AddComponent<HookCounter>();
            PhysicsWorld.Current.AllowSleeping = true;
        }

        public int BodyCount => _world.BodyCount;

        public TriggerCounter AddTriggers()
        {
            TriggerCounter? first = null;
            for (int i = 0; i < 40; i++)
            {
                var coin = new GameObject("Coin") { Tag = "Coin" };
                coin.Transform.Position = new Vector3((i % 8 - 3.5f) * 2.5f, 0.5f, (i / 8 - 2f) * 2.5f);
                var box = coin.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.8f, 1f, 0.8f);
                box.IsTrigger = true;
                var counter = coin.AddComponent<TriggerCounter>();
                first ??= counter;
                counter.Shared = first;
            }
            return first!;
        }

        /// <summary>One step as the engine runs it, without the frame loop around it: the game code that drives the bodies, then the world.</summary>
        public void Step()
        {
            if (++_step % Episode == 0)
            {
                _ball.Teleport(BallStart, Quaternion.Identity);
                _ball.Velocity = Vector3.Zero;
                _ball.AngularVelocity = Vector3.Zero;
            }
            for (int i = 0; i < _movers.Length; i++) _movers[i].Drive();
            _roller.Drive();
            _world.Step(StepSeconds);
        }
    }

    private sealed class Mover : Component
    {
        public int Index;
        private int _step;
        private Rigidbody? _body;
        public void Drive() => (_body ??= GetComponent<Rigidbody>()!).MovePosition(MoverTarget(Index, ++_step));
        protected internal override void OnPhysicsStep() => Drive();
    }

    private sealed class Roller : Component
    {
        private int _step;
        private Rigidbody? _body;
        public void Drive() => (_body ??= GetComponent<Rigidbody>()!).AddTorque(BallTorque(++_step % Episode));
        protected internal override void OnPhysicsStep() => Drive();
    }

    private sealed class HookCounter : Component
    {
        public int Count;
        protected internal override void OnContactEnter(Contact contact) => Count++;
        protected internal override void OnContactStay(Contact contact) => Count++;
        protected internal override void OnContactExit(Contact contact) => Count++;
    }

    private sealed class TriggerCounter : Component
    {
        public TriggerCounter? Shared;
        public int Count;
        protected internal override void OnTriggerEnter(GameObject other) => Shared!.Count++;
        protected internal override void OnTriggerStay(GameObject other) => Shared!.Count++;
        protected internal override void OnTriggerExit(GameObject other) => Shared!.Count++;
    }

    /// <summary>The same bodies made and moved with Jitter2 alone.</summary>
    private sealed class DirectLevel
    {
        private readonly World _world = new() { Gravity = PhysicsWorld.DefaultGravity, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        private readonly JBody[] _movers = new JBody[Movers];
        private readonly JBody _ball;
        private int _step;

        public DirectLevel()
        {
            // In the order our layer makes them: bodies of rigid bodies at once, collider bodies at the first step.
            for (int i = 0; i < Movers; i++)
            {
                var body = _world.CreateRigidBody();
                body.Position = MoverStart(i);
                body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                body.MotionType = JMotion.Kinematic;
                body.Friction = Collider.DefaultFriction;
                _movers[i] = body;
            }
            _ball = _world.CreateRigidBody();
            _ball.Position = BallStart;
            _ball.AddShape(new SphereShape(BallRadius), MassInertiaUpdateMode.Preserve);
            _ball.SetMassInertia(1f);
            _ball.Friction = Collider.DefaultFriction;
            _ball.Damping = (0f, 1f - 1f / (1f + 0.05f * StepSeconds));
            var (vertices, indices) = MeshPiece();
            for (int i = 0; i < Columns * Rows; i++)
            {
                var (centre, mesh) = Piece(i);
                var body = _world.CreateRigidBody();
                body.MotionType = JMotion.Static;
                body.Friction = Collider.DefaultFriction;
                if (mesh)
                {
                    body.Position = centre;
                    var triangles = TriangleMesh.Create<Vector3>(vertices, indices, true);
                    body.AddShapes(TriangleShape.CreateAllShapes(triangles), MassInertiaUpdateMode.Preserve);
                }
                else
                {
                    body.Position = centre - new Vector3(0f, 0.25f, 0f);
                    body.AddShape(new BoxShape(Tile, 0.5f, Tile), MassInertiaUpdateMode.Preserve);
                }
            }
            foreach (var (centre, size) in Walls)
            {
                var wall = _world.CreateRigidBody();
                wall.MotionType = JMotion.Static;
                wall.Friction = Collider.DefaultFriction;
                wall.Position = centre;
                wall.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            }
        }

        public void Step()
        {
            if (++_step % Episode == 0)
            {
                _ball.Position = BallStart;
                _ball.Orientation = JQuaternion.Identity;
                _ball.Velocity = JVector.Zero;
                _ball.AngularVelocity = JVector.Zero;
            }
            for (int i = 0; i < Movers; i++)
            {
                var body = _movers[i];
                body.Velocity = (MoverTarget(i, _step) - (Vector3)body.Position) / StepSeconds;
            }
            JVector torque = BallTorque(_step % Episode);
            var w = (Vector3)_ball.AngularVelocity + (Vector3)JVector.Transform(torque, _ball.Data.InverseInertiaWorld) * StepSeconds;
            if (w.Length() > MaxSpin) w *= MaxSpin / w.Length();
            _ball.AngularVelocity = w;
            _world.Step(StepSeconds, multiThread: false);
            for (int i = 0; i < Movers; i++) _movers[i].Velocity = JVector.Zero;
        }
    }
}
