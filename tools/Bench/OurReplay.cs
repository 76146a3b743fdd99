using System.Diagnostics;
using System.Numerics;
using Quenby.Platform.Physics;

namespace Quenby.Bench;

/// <summary>
/// The game's own bodies stepped again through our physics layer alone: the world is put back
/// where a round of play began and stepped once per noted step, every kinematic body moved through
/// the poses it took in play and the ball given the velocity it had, no game code running and no
/// hook called (contacts are still found and paired). Afterwards the bodies are put where play left them.
/// </summary>
internal sealed class OurReplay
{
    private readonly List<Rigidbody> _bodies = new();
    private State[] _start = new State[64];
    private State[] _frames = new State[64 * 64];
    private int _count;

    private record struct State(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

    private static State Of(Rigidbody b) => new(b.Position, b.Rotation, b.Velocity, b.AngularVelocity);

    /// <summary>Takes the scene's rigid bodies as they are now and notes where they start a round of <paramref name="frames"/> frames.</summary>
    public void Begin(Quenby.Platform.Scene.SceneGraph scene, int frames)
    {
        _bodies.Clear();
        scene.FindComponents(_bodies);
        _count = _bodies.Count;
        if (_start.Length < _count) _start = new State[_count * 2];
        if (_frames.Length < _count * frames) _frames = new State[_count * frames * 2];
        for (int b = 0; b < _count; b++) _start[b] = Of(_bodies[b]);
    }

    /// <summary>Adds the kinematic bodies of the round, and those of them resting, to the counts.</summary>
    public void CountKinematic(ref long kinematic, ref long resting)
    {
        for (int b = 0; b < _count; b++)
        {
            var body = _bodies[b];
            if (body.IsDestroyed || body.MotionType != MotionType.Kinematic) continue;
            kinematic++;
            if (body.IsResting) resting++;
        }
    }

    /// <summary>Notes where every body is after play frame <paramref name="frame"/>.</summary>
    public void Note(int frame)
    {
        for (int b = 0; b < _count; b++) _frames[frame * _count + b] = Of(_bodies[b]);
    }

    /// <summary>
    /// Steps the world once for each step of each of the first <paramref name="frames"/> frames,
    /// each after a pause of <paramref name="spacingMs"/>; milliseconds per frame into <paramref name="frameMs"/>.
    /// </summary>
    public void Replay(PhysicsWorld world, Rigidbody ball, ReadOnlySpan<int> stepsPerFrame, int frames, int spacingMs, float dt, Span<double> frameMs)
    {
        Put(-1);
        world.DeliversHooks = false;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                frameMs[f] = 0;
                for (int s = 0; s < stepsPerFrame[f]; s++)
                {
                    if (spacingMs > 0) Thread.Sleep(spacingMs);
                    long start = Stopwatch.GetTimestamp();
                    Drive(f, ball);
                    world.Step(dt);
                    frameMs[f] += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }
        }
        finally
        {
            world.DeliversHooks = true;
            Put(frames - 1);
        }
    }

    /// <summary>Puts the bodies where they were after frame <paramref name="frame"/> (−1: where the round began).</summary>
    private void Put(int frame)
    {
        for (int b = 0; b < _count; b++)
        {
            var body = _bodies[b];
            if (body.IsDestroyed || !body.IsActiveAndEnabled) continue;
            var s = frame < 0 ? _start[b] : _frames[frame * _count + b];
            body.Teleport(s.Position, s.Rotation);
            if (body.MotionType == MotionType.Dynamic)
            {
                body.Velocity = s.Velocity;
                body.AngularVelocity = s.AngularVelocity;
            }
        }
    }

    /// <summary>Moves the kinematic bodies to their poses after this frame; the ball gets the speed it began the frame with.</summary>
    private void Drive(int frame, Rigidbody ball)
    {
        int ballIndex = -1;
        for (int b = 0; b < _count; b++)
        {
            var body = _bodies[b];
            if (ReferenceEquals(body, ball)) ballIndex = b;
            if (body.MotionType != MotionType.Kinematic || body.IsDestroyed || !body.IsActiveAndEnabled) continue;
            var s = _frames[frame * _count + b];
            body.MovePosition(s.Position);
            body.MoveRotation(s.Rotation);
        }
        if (ballIndex < 0) return;
        var began = frame == 0 ? _start[ballIndex] : _frames[(frame - 1) * _count + ballIndex];
        ball.Velocity = began.Velocity;
        ball.AngularVelocity = began.AngularVelocity;
    }
}
