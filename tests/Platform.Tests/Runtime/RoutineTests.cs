/*
 * Checks when routines wake and stop, and how queued callbacks and fixed steps fit into the frame.
 * A test makes a HeadlessHost, starts an iterator, moves time by hand with Step or RunFrames, then
 * reads locals that the iterator has written. Starting a routine runs its body at once up to the
 * first yield, so counts include one pass before any frame. The time scale is static and is set
 * once the host exists, before the frames it should affect.
 */
using System.Collections;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Runtime;

public sealed class RoutineTests
{
    private sealed class Owner : Component { }

    public static TheoryData<string, Func<RoutineWait>, bool> WaitsUnderPause => new()
    {
        // kind, wait, resumes while the time scale is 0
        { "scaled seconds", () => new WaitForSeconds(0.5f), false },
        { "real seconds", () => new WaitForSecondsRealtime(0.5f), true },
        { "frames", () => new WaitForFrames(10), true },
    };

    [Theory]
    [MemberData(nameof(WaitsUnderPause))]
    public void WaitsUnderTimeScaleZero(string kind, Func<RoutineWait> wait, bool resumesWhilePaused)
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        bool resumed = false;
        host.Engine.Routines.Start(Body());
        Time.TimeScale = 0f;
        // 40 frames of 0.05 s make 2 s, well past the 0.5 s or 10 frames asked for, so a routine
        // still waiting here is held by the time scale and not by a short run.
        host.RunFrames(40);
        Assert.True(resumed == resumesWhilePaused, kind);

        Time.TimeScale = 1f;
        host.RunFrames(40);
        Assert.True(resumed, kind);

        IEnumerator Body()
        {
            yield return wait();
            resumed = true;
        }
    }

    [Fact]
    public void ScaledWaitFollowsTheTimeScale()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // -1 lies outside the accepted range, so a routine that never resumes fails too.
        int resumedAtFrame = -1;
        Time.TimeScale = 0.5f;
        host.Engine.Routines.Start(Body());
        host.RunFrames(30);
        // 1 s of game time at half speed is 2 s of frames of 0.1 s.
        Assert.InRange(resumedAtFrame, 19, 21);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            resumedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void NestedRoutinesTasksAndConditionsResumeInOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var gate = new TaskCompletionSource();
        bool flag = false;
        var routine = host.Engine.Routines.Start(Outer());
        // Enough frames for Inner to finish and Outer to reach the task; the log stops there
        // because the gate is still closed.
        host.RunFrames(3);
        Assert.Equal(["start", "inner"], log);
        gate.SetResult();
        host.RunFrames(2);
        Assert.Equal(["start", "inner", "task"], log);
        flag = true;
        host.RunFrames(2);
        Assert.Equal(["start", "inner", "task", "until", "end"], log);
        Assert.True(routine.IsFinished);

        IEnumerator Outer()
        {
            log.Add("start");
            yield return Inner();
            yield return new WaitTask(gate.Task);
            log.Add("task");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            log.Add("end");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }
    }

    /// <summary>
    /// The cancelled row's token fires after 40 ms, before its 80 ms delay is up. A faulted or
    /// cancelled task counts as completed, and the routine must go on after it as after one that
    /// succeeds.
    /// </summary>
    public static TheoryData<string, Func<Task>, bool> SlowTasks => new()
    {
        // how the worker's task ends, the task, yielded as it is rather than in a WaitTask
        { "done", () => Task.Run(() => Thread.Sleep(80)), false },
        { "faulted", () => Task.Run(() => { Thread.Sleep(80); throw new IOException("unreadable"); }), false },
        { "cancelled", () => Task.Delay(80, new CancellationTokenSource(40).Token), false },
        { "done, yielded bare", () => Task.Run(() => Thread.Sleep(80)), true },
    };

    [Theory]
    [MemberData(nameof(SlowTasks))]
    public void FramesThatWaitForTasksGoOnInTheFrameTheTaskWasAwaited(string ending, Func<Task> start, bool bare)
    {
        using var host = new HeadlessHost();
        host.Engine.FramesWaitForTasks = true;
        Task? seen = null;
        int awaitedAt = -1, resumedAt = -1;
        host.Engine.Routines.Start(Body());
        host.RunFrames(3);
        // However long the worker took, the routine read its task on the frame it waited for it.
        Assert.True(awaitedAt >= 0, ending);
        Assert.Equal(awaitedAt, resumedAt);
        Assert.True(seen!.IsCompleted, ending);

        IEnumerator Body()
        {
            // Moves the wait out of Start and into a frame, which can then be held until the task
            // ends.
            yield return null;
            var task = start();
            awaitedAt = Time.FrameCount;
            if (bare) yield return task;
            else yield return new WaitTask(task);
            resumedAt = Time.FrameCount;
            seen = task;
        }
    }

    [Fact]
    public void RoutineStopsWithItsOwner()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        int ticks = 0;
        var routine = owner.StartRoutine(Forever());
        host.RunFrames(3);
        owner.GameObject.SetActive(false);
        host.RunFrames(3);
        Assert.True(routine.IsFinished);
        // One pass in StartRoutine and one in each of the first three frames; the frames after the
        // deactivation add none.
        Assert.Equal(4, ticks);

        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void RoutineMayStopItselfWhileItRuns()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        int ticks = 0;
        Routine? routine = null;
        routine = owner.StartRoutine(StopsAtTwo());
        host.RunFrames(5);
        Assert.True(routine.IsFinished);
        Assert.Null(routine.Error);
        Assert.Equal(2, ticks);

        IEnumerator StopsAtTwo()
        {
            while (true)
            {
                // The first pass runs inside StartRoutine, before its result is assigned, so
                // routine is still null at tick 1. Tick 2 falls in the first frame. The iterator
                // is then in the middle of its own step and still runs on to its yield.
                if (++ticks == 2) owner.StopRoutine(routine);
                yield return null;
            }
        }
    }

    [Fact]
    public void QueuedCallbacksFromOtherThreadsRunOnTheMainThread()
    {
        using var host = new HeadlessHost();
        int ranOn = -1;
        var poster = new Thread(() => host.Engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Join makes sure the callback is queued before the check, so -1 shows that Post did not
        // run it on the posting thread.
        poster.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(host.Engine.MainThreadId, ranOn);
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02 s: a frame of 0.05 s holds two with 0.01 s left over,
    /// and 0.016 s holds none. Unclamped, a frame of 1 s would give 50 steps instead of 5.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0)]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.05f, 0f, 0)]
    [InlineData(1.0f, 1f, 5)] // a stall is clamped to the longest accepted frame
    public void FixedStepsPerFrame(float frame, float scale, int expectedSteps)
    {
        using var host = new HeadlessHost(frameSeconds: frame);
        var counter = new StepCounter();
        host.Engine.AddFixedSystem(counter);
        Time.TimeScale = scale;
        host.Step();
        Assert.Equal(expectedSteps, counter.Steps);
    }

    private sealed class StepCounter : IFixedStepSystem
    {
        public int Steps;
        public void Step(float dt) => Steps++;
    }
}
