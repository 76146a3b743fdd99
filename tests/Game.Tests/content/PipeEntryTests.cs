using System.Numerics;
using System.Text.Json.Nodes;
using Quenby.Game.Tests.gameplay;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.content;

/// <summary>
/// A ball let roll at the way into each pipe of every level, off the middle of the road as a
/// player's ball often comes, and held on at that speed, goes in: it neither stops against the
/// pipe's rim nor is thrown out.
/// </summary>
public sealed class PipeEntryTests : IDisposable
{
    private const float Inside = 3f; // how far into the pipe counts as in
    private const float RunUp = 4f; // how far before the pipe the ball starts
    private const float Seconds = 6f;
    private const float HandTorque = 300f; // about a third of a firm drag

    private readonly PlayWorld _play = new(balls: 1, skys: 1);

    public PipeEntryTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>One piece of a pipe's wall: where its floor line starts and ends, and its heading.</summary>
    private readonly record struct PipePiece(string Name, Vector3 From, Vector3 To, Vector3 Along);

    public static TheoryData<int, float> LevelsAndSpeeds()
    {
        var rows = new TheoryData<int, float>();
        for (int level = 1; level <= 20; level++)
            if (Entries(Pieces(level)).Any())
                foreach (float speed in new[] { 3f, 6f }) rows.Add(level, speed); // a walk and a brisk roll
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSpeeds))]
    public void ABallComingAtAPipeOffTheMiddleRollsIn(int level, float speed)
    {
        var pieces = Pieces(level);
        Template.Parse(File.ReadAllText(LevelFile(level)), $"Level{level}.json").Instantiate();
        var physics = PhysicsWorld.Current;
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = PlayWorld.BallRadius;
        ball.GetComponent<SphereCollider>()!.Friction = PlayWorld.BallFriction;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.MaxAngularVelocity = 50f;

        var faults = new List<string>();
        foreach (var entry in Entries(pieces))
        {
            var right = new Vector3(entry.Along.Z, 0f, -entry.Along.X);
            foreach (float side in new[] { -1.5f, 0f, 1.5f })
            {
                // On whatever floor lies there: the road, or the curve of a tube that leads into the pipe.
                var above = entry.From - entry.Along * RunUp + right * side + Vector3.UnitY * 1.5f;
                Assert.True(physics.Raycast(above, -Vector3.UnitY, out var floor, 3f), $"Level{level}: no floor before {entry.Name} at {above}");
                var from = floor.Point + Vector3.UnitY * (PlayWorld.BallRadius + 0.02f);
                body.IsKinematic = true;
                ball.Transform.Position = from;
                body.IsKinematic = false;
                body.Velocity = entry.Along * speed;
                body.AngularVelocity = Vector3.Cross(Vector3.UnitY, entry.Along) * (speed / PlayWorld.BallRadius);
                string? fault = null;
                int steps = (int)(Seconds / PlayWorld.Step);
                for (int s = 0; s < steps && fault is null; s++)
                {
                    // A hand that keeps the ball rolling on at the speed it came, as a player holding it on would.
                    if (Vector3.Dot(body.Velocity, entry.Along) < speed) body.AddTorque(right * HandTorque);
                    _play.World.Host.Step();
                    var at = ball.Transform.Position - entry.From;
                    float along = Vector3.Dot(at, entry.Along), across = Vector3.Dot(at, right);
                    if (along >= Inside) break;
                    if (at.Y < -2f) fault = $"thrown out at {along:0.0} along and {across:0.0} to the side of the way in";
                    else if (s == steps - 1) fault = $"stopped {along:0.0} along, {across:0.0} to the side of and {at.Y:0.0} above the way in";
                }
                if (fault is not null) faults.Add($"{entry.Name} from {side:+0.0;-0.0;0} to the side: {fault}");
            }
        }
        Assert.True(faults.Count == 0, $"Level{level} at {speed} m/s:\n" + string.Join("\n", faults));
    }

    private static string LevelFile(int level) => Path.Combine(GameWorld.RepoRoot, "content", "level", $"Level{level}.json");

    /// <summary>The pieces no other piece leads into: the ways into the pipes from the road.</summary>
    private static IEnumerable<PipePiece> Entries(IReadOnlyList<PipePiece> pieces) =>
        pieces.Where(p => !pieces.Any(q => Vector3.Distance(q.To, p.From) < 0.8f));

    /// <summary>Every straight pipe and every piece of a bending pipe in a level's template.</summary>
    private static List<PipePiece> Pieces(int level)
    {
        var pieces = new List<PipePiece>();
        void Walk(JsonNode node, string? bend)
        {
            string name = (string?)node["name"] ?? "";
            bool pipe = name.StartsWith("Pipe_", StringComparison.Ordinal) || (bend is not null && name.StartsWith("Part_", StringComparison.Ordinal));
            if (pipe && node["components"]?[0]?["Parameters"] is { } shape)
            {
                float radius = (float)shape["Radius"]!, half = (float)shape["Length"]! / 2f;
                float yaw = (float)node["rotation"]![1]! * MathF.PI / 180f;
                var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
                var floor = Vec(node["position"]!) - Vector3.UnitY * radius;
                pieces.Add(new PipePiece(bend ?? name, floor - along * half, floor + along * half, along));
                return;
            }
            if (node["children"] is JsonArray children)
                foreach (var child in children)
                    Walk(child!, name.StartsWith("PipeBend_", StringComparison.Ordinal) ? name : bend);
        }
        Walk(JsonNode.Parse(File.ReadAllText(LevelFile(level)))!, null);
        return pieces;
    }

    private static Vector3 Vec(JsonNode node) => new((float)node[0]!, (float)node[1]!, (float)node[2]!);
}
