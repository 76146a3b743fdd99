using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.autoplay;

/// <summary>
/// A level played from the start scene goes the same way however fast the packages open: the
/// level's movers turn from its build on, so a menu that came some frames later would meet the
/// ball with them elsewhere. A busy machine is made here by keeping the worker threads occupied
/// while the game loads.
/// </summary>
public sealed class RepeatablePlayTests
{
    private const int Level = 19;
    private const float PlaySeconds = 2f;

    private sealed record Play(int StartFrame, List<(Vector3, Quaternion)> Bodies, List<Vector3> Ball, TrialResult Result);

    [Fact]
    public void TheSamePlayComesOutWhetherTheWorkersAreIdleOrBusy()
    {
        var idle = PlayOnce(busyWorkers: false);
        var busy = PlayOnce(busyWorkers: true);

        Assert.True(idle.StartFrame > 0, "play never began");
        Assert.Equal(idle.StartFrame, busy.StartFrame);
        Assert.Equal(idle.Bodies, busy.Bodies);
        Assert.Equal(idle.Ball, busy.Ball);
        Assert.Equal(idle.Result, busy.Result);
    }

    private static Play PlayOnce(bool busyWorkers)
    {
        using var world = new GameWorld();
        world.UseShippedResources();
        if (busyWorkers) Occupy();
        int start = -1;
        var bodies = new List<(Vector3, Quaternion)>();
        var ball = new List<Vector3>();
        var result = LevelTrial.Play(world.Host, Level, AutoplayPlayer.Exact, seed: 1, lives: 2, PlaySeconds, hand => new Watching(hand, () =>
        {
            if (!Common.Instance.isGame) return;
            var root = GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>();
            if (root?.PlayerBall is not { } b) return;
            if (start < 0)
            {
                start = Time.FrameCount;
                var found = new List<Rigidbody>();
                root.CurrentLevel?.GetComponentsInChildren(found);
                bodies.AddRange(found.Select(r => (r.Transform.Position, r.Transform.Rotation)));
            }
            ball.Add(b.Position);
        }));
        return new Play(start, bodies, ball, result);
    }

    /// <summary>Keeps every worker thread the pool has busy for a while, so what is queued after waits.</summary>
    private static void Occupy()
    {
        ThreadPool.GetMinThreads(out int workers, out _);
        for (int i = 0; i < workers * 2; i++)
            ThreadPool.UnsafeQueueUserWorkItem(_ => Thread.Sleep(400), null);
    }

    private sealed class Watching(IHand inner, Action look) : IHand
    {
        public void Act(HandWish wish, float seconds)
        {
            look();
            inner.Act(wish, seconds);
        }
    }
}
