using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

/// <summary>
/// The same play gives the same poses and the same hooks, step for step, whatever else the
/// process built before: replays, bench figures and whole-level test runs rest on it.
/// </summary>
public sealed class RepeatableRunTests
{
    private sealed class EnterLog : Component
    {
        public readonly List<string> Enters = new();

        protected internal override void OnContactEnter(Contact contact) => Enters.Add($"{Time.FrameCount} {contact.Other.Name}");
    }

    /// <summary>
    /// A ball thrown spinning across a floor of small tiles, so that it lands on and rolls onto
    /// several at once again and again. <paramref name="elsewhere"/> static boxes are built first
    /// far away: nothing touches them, but they change how the library numbers and hashes its
    /// candidate pairs, as a new process's hashing does.
    /// </summary>
    private static (List<(Vector3, Quaternion)> Poses, List<string> Enters) Roll(int elsewhere)
    {
        using var scene = new PhysicsScene();
        for (int i = 0; i < elsewhere; i++)
            scene.Box($"Far{i}", new Vector3(500f + 3f * i, 0f, 500f), Vector3.One);
        for (int x = -4; x < 4; x++)
            for (int z = -2; z < 12; z++)
                scene.Box($"Tile{x},{z}", new Vector3(x + 0.5f, -0.5f, z + 0.5f), Vector3.One);
        // Rolling down the seam between two rows of tiles, drifting off it slowly.
        var ball = scene.Ball(new Vector3(0f, 0.6f, 0f));
        ball.Velocity = new Vector3(0.05f, 0f, 3f);
        ball.AngularVelocity = new Vector3(6f, 0.5f, 0f);
        var log = ball.GameObject.AddComponent<EnterLog>();
        var poses = new List<(Vector3, Quaternion)>();
        for (int step = 0; step < 100; step++)
        {
            scene.Host.Step();
            poses.Add((ball.Position, ball.Rotation));
        }
        return (poses, log.Enters);
    }

    [Fact]
    public void TheSameRollGivesTheSamePosesAndHooksStepForStep()
    {
        var first = Roll(elsewhere: 0);

        // Again as it was, then under a few other numberings.
        foreach (int elsewhere in new[] { 0, 1, 3, 8, 37 })
        {
            var run = Roll(elsewhere);
            int differs = Enumerable.Range(0, first.Poses.Count).FirstOrDefault(i => first.Poses[i] != run.Poses[i], -1);
            Assert.True(differs < 0, $"with {elsewhere} boxes elsewhere the poses part at step {differs}: {first.Poses[Math.Max(differs, 0)]} against {run.Poses[Math.Max(differs, 0)]}");
            Assert.True(first.Enters.SequenceEqual(run.Enters), $"with {elsewhere} boxes elsewhere the ball met {string.Join(", ", run.Enters)}");
        }
        // The roll does meet new tiles two at a time, where the order of the touches tells.
        Assert.True(first.Enters.GroupBy(e => e.Split(' ')[0]).Count(g => g.Count() > 1) >= 2, string.Join(", ", first.Enters));
    }
}
