/*
 * Pins down the order in which the engine calls component hooks during a frame, on destruction, on
 * deactivation and after a spawn. Recorder writes "name.hook" to one static journal and
 * JournalSystem adds the engine systems' entries, so a test reads the whole sequence from one
 * list. That list outlives a test, so a test that uses it clears it first, and again before a
 * stretch it wants to compare. The last test keeps a list in the component instead.
 */
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Scene;

public sealed class HookOrderTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Journal = new();
        private void Note(string hook) => Journal.Add($"{GameObject.Name}.{hook}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnFirstFrame() => Note("first");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnPhysicsStep() => Note("step");
        protected internal override void OnDispose() => Note("dispose");
    }

    /// <summary>
    /// Registered both as a fixed and as a frame system, so one object marks where each kind of
    /// system falls among the hooks.
    /// </summary>
    private sealed class JournalSystem : IFixedStepSystem, IFrameSystem
    {
        public void Step(float dt) => Recorder.Journal.Add("world.step");
        public void Update() => Recorder.Journal.Add("tweens");
    }

    private static Recorder Add(string name) => new GameObject(name).AddComponent<Recorder>();

    [Fact]
    public void OneFrameRunsThePhasesInOrder()
    {
        Recorder.Journal.Clear();
        // A frame of 0.02 s holds one physics step, so each Step below writes one world.step.
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var system = new JournalSystem();
        host.Engine.AddFixedSystem(system);
        host.Engine.AddFrameSystem(system);
        var a = Add("a");
        host.Engine.Routines.Start(Journal());
        // Adding a component calls create and enable on the spot, and Start runs the routine to
        // its first yield, so these entries come before any frame.
        Assert.Equal(["a.create", "a.enable", "routine"], Recorder.Journal);

        Recorder.Journal.Clear();
        host.Step();
        // The first frame: no physics hook before OnFirstFrame, so the step reaches only the world.
        Assert.Equal(["world.step", "routine", "a.first", "a.frame", "tweens", "a.late"], Recorder.Journal);

        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(["a.step", "world.step", "routine", "a.frame", "tweens", "a.late"], Recorder.Journal);

        Recorder.Journal.Clear();
        // Destroy only marks the object: nothing is written until the next frame, which it still
        // goes through in full before disable and dispose come at the end.
        GameObject.Destroy(a.GameObject);
        Assert.Empty(Recorder.Journal);
        host.Step();
        Assert.Equal(["a.step", "world.step", "routine", "a.frame", "tweens", "a.late", "a.disable", "a.dispose"], Recorder.Journal);
        Assert.True(a.IsDestroyed);
        Assert.True(a.GameObject.IsDestroyed);

        static System.Collections.IEnumerator Journal()
        {
            while (true)
            {
                Recorder.Journal.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTakesChildren()
    {
        Recorder.Journal.Clear();
        using var host = new HeadlessHost();
        var parent = Add("p");
        var child = Add("c");
        child.Transform.SetParent(parent.Transform);
        host.Step();
        Recorder.Journal.Clear();

        GameObject.Destroy(parent.GameObject);
        // Until that frame ends the object is gone for lookups but not yet destroyed.
        Assert.False(parent.GameObject.IsDestroyed);
        Assert.True(parent.GameObject.IsGone);
        Assert.Null(GameObject.FindByName("p"));
        host.Step();

        Assert.True(child.GameObject.IsDestroyed);
        // Step entries are taken out so that the list does not hang on whether this frame held a
        // physics step. Frame hooks go parent first, but disposal finishes the child before it
        // touches the parent.
        Recorder.Journal.RemoveAll(e => e.EndsWith(".step"));
        Assert.Equal(["p.frame", "c.frame", "p.late", "c.late", "c.disable", "c.dispose", "p.disable", "p.dispose"], Recorder.Journal);
        Assert.DoesNotContain(parent.GameObject, host.Engine.Scene.Roots);
    }

    /// <summary>
    /// The first row switches off the parent and the child goes with it, parent first, the reverse
    /// of the order on destruction. The second switches off the child and leaves the parent
    /// enabled.
    /// </summary>
    [Theory]
    [InlineData(false, true, "p.disable c.disable")]
    [InlineData(true, false, "c.disable")]
    public void DeactivationDisablesTheSubtree(bool deactivateChild, bool deactivateParentOnly, string expected)
    {
        Recorder.Journal.Clear();
        using var host = new HeadlessHost();
        var parent = Add("p");
        var child = Add("c");
        child.Transform.SetParent(parent.Transform);
        Recorder.Journal.Clear();

        if (deactivateChild) child.GameObject.SetActive(false);
        if (deactivateParentOnly) parent.GameObject.SetActive(false);
        Assert.Equal(expected.Split(' '), Recorder.Journal);

        host.Step();
        Assert.DoesNotContain("c.frame", Recorder.Journal);
        Recorder.Journal.Clear();
        child.GameObject.SetActive(true);
        parent.GameObject.SetActive(true);
        Assert.Contains("c.enable", Recorder.Journal);
        Assert.True(child.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The recorder is added during the spawner's OnFrame. Create and enable come at once, but the
    /// first, frame and late hooks wait for the next Step, even though the late phase of the
    /// current frame has yet to run.
    /// </summary>
    [Fact]
    public void ComponentAddedDuringAFrameStartsOnTheNext()
    {
        Recorder.Journal.Clear();
        using var host = new HeadlessHost();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        host.Step();
        Assert.Equal(["s.create", "s.enable"], Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(["s.first", "s.frame", "s.late"], Recorder.Journal);
    }

    private sealed class Spawner : Component
    {
        protected internal override void OnFrame()
        {
            // The first Step has frame count 0, so the second one spawns nothing more.
            if (Time.FrameCount == 0) new GameObject("s").AddComponent<Recorder>();
        }
    }

    // The frame loop passes by the hooks a type does not override; one inherited from a base class counts.
    private class StepsOnly : Component
    {
        public readonly List<string> Heard = new();
        protected internal override void OnPhysicsStep() => Heard.Add("step");
    }

    /// <summary>
    /// Inherits the physics hook without overriding it and has no OnFrame, so it covers both an
    /// inherited hook and a gap among its own.
    /// </summary>
    private sealed class FramesToo : StepsOnly
    {
        protected internal override void OnFirstFrame() => Heard.Add("first");
        protected internal override void OnLateFrame() => Heard.Add("late");
    }

    private sealed class Nothing : Component
    {
    }

    [Fact]
    public void OnlyTheHooksATypeOverridesAreCalledInheritedOnesIncluded()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var steps = new GameObject("steps").AddComponent<StepsOnly>();
        var frames = new GameObject("frames").AddComponent<FramesToo>();
        var nothing = new GameObject("nothing").AddComponent<Nothing>();

        host.RunFrames(2);

        // A first frame of one that has no frame hook of its own still starts it: its steps begin.
        Assert.Equal(["step"], steps.Heard);
        // The first frame gives first and late; physics steps begin on the second, ahead of its
        // late.
        Assert.Equal(["first", "late", "step", "late"], frames.Heard);
        Assert.True(nothing.IsActiveAndEnabled);
    }
}
