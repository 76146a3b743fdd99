/*
 * Tests TweenMgr, the singleton through which game code starts tweens on transforms and colours.
 * Each test creates a HeadlessHost first, since the scene objects and the tween runner work within
 * it, and then advances time by running frames. With frames of 0.1 seconds a duration of one
 * second takes ten frames, so the assertions can look at the middle and the end of a tween. The
 * last tests cover how the instance is found, made and replaced between scenes.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Game.Tests.core;

public sealed class TweenMgrTests
{
    /// <summary>
    /// Starts as opaque red, so a change to any channel, or to opacity alone, can be told apart.
    /// </summary>
    private sealed class Picture : IColourTarget
    {
        public Rgba Colour { get; set; } = new(1, 0, 0, 1);
    }

    /// <summary>
    /// Each row gives a name for failure messages, the call that starts the tween, the property to
    /// read back, and the end value.
    /// </summary>
    public static TheoryData<string, Func<TweenMgr, Transform, Action, Tween>, Func<Transform, Vector3>, Vector3> Operations => new()
    {
        { "MoveTo", (m, t, done) => m.MoveTo(t, new Vector3(4, 0, 0), 1f, done), t => t.Position, new Vector3(4, 0, 0) },
        { "LocalMoveTo", (m, t, done) => m.LocalMoveTo(t, new Vector3(0, 4, 0), 1f, done), t => t.LocalPosition, new Vector3(0, 4, 0) },
        { "ScaleTo", (m, t, done) => m.ScaleTo(t, new Vector3(2, 3, 4), 1f, done), t => t.LocalScale, new Vector3(2, 3, 4) },
        { "RotateTo", (m, t, done) => m.RotateTo(t, new Vector3(0, 90, 0), 1f, done), t => t.EulerAngles, new Vector3(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationUsesTheDefaultEaseAndCallsBackOnceAtTheEnd(
        string name, Func<TweenMgr, Transform, Action, Tween> start, Func<Transform, Vector3> read, Vector3 end)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var parent = new GameObject("parent");
        // The offset parent makes world and local positions differ, so mixing up MoveTo and
        // LocalMoveTo would show. MoveTo starts at (0, 0, 5), and halfway through it should be at
        // (3, 0, 1.25).
        parent.Transform.Position = new Vector3(0, 0, 5);
        var node = new GameObject("node");
        node.Transform.SetParent(parent.Transform, worldPositionStays: false);
        int completes = 0;

        var tween = start(TweenMgr.Instance, node.Transform, () => completes++);
        Assert.Equal(Tweens.DefaultEase, tween.Ease);
        var from = read(node.Transform);
        // Five frames of 0.1 s are half of the one-second tween, where out-quad gives 1 - (1 -
        // 0.5)² = 0.75.
        host.RunFrames(5);
        // Out-quad: three quarters of the way at half time.
        var expected = from + (end - from) * 0.75f;
        Assert.True(Vector3.Distance(expected, read(node.Transform)) < 1e-2f, $"{name}: {read(node.Transform)}");
        Assert.Equal(0, completes);

        // Goes five frames past the end, so a callback that fired again after completion would be
        // counted.
        host.RunFrames(10);
        Assert.True(Vector3.Distance(end, read(node.Transform)) < 1e-3f, name);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Covers both the overload without a callback and an explicit null; finishing a tween must not
    /// try to call either.
    /// </summary>
    [Fact]
    public void FormsWithoutCallbackOrWithNoneJustTween()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var node = new GameObject("node");
        TweenMgr.Instance.MoveTo(node.Transform, Vector3.One, 0.5f);
        TweenMgr.Instance.ScaleTo(node.Transform, new Vector3(2), 0.5f, onComplete: null);
        host.RunFrames(10);
        Assert.Equal(Vector3.One, node.Transform.Position);
        Assert.Equal(new Vector3(2), node.Transform.LocalScale);
    }

    [Fact]
    public void RotateAroundACenterLooksAtItAfterEveryStep()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var node = new GameObject("node");
        var center = new Vector3(3, 0, 3);
        TweenMgr.Instance.RotateTo(node.Transform, center, new Vector3(0, 180, 0), 1f);
        // Twelve frames run past the one-second duration, so the aim is checked on every step of
        // the turn and after it ends. A dot product near 1 means that the forward direction and
        // the direction to the centre agree.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            var toCenter = Vector3.Normalize(center - node.Transform.Position);
            Assert.True(Vector3.Dot(node.Transform.Forward, toCenter) > 0.9999f, $"frame {i}");
        }
    }

    [Fact]
    public void FadeChangesOpacityAndColorChangesEveryChannel()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var faded = new Picture();
        var tinted = new Picture();
        TweenMgr.Instance.FadeTo(faded, 0f, 0.5f);
        TweenMgr.Instance.ColorTo(tinted, new Rgba(0, 1, 0, 0.5f), 0.5f);
        host.RunFrames(10);
        // Only the alpha has changed; the red must survive a fade.
        Assert.Equal(new Rgba(1, 0, 0, 0), faded.Colour);
        Assert.Equal(new Rgba(0, 1, 0, 0.5f), tinted.Colour);
    }

    [Fact]
    public void KillAllTweenStopsEverythingWithoutCompleting()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var node = new GameObject("node");
        int completes = 0;
        TweenMgr.Instance.MoveTo(node.Transform, new Vector3(10, 0, 0), 1f, () => completes++);
        // This callback is due at 0.5 s and the tweens are killed at 0.3 s, so a sequence that
        // escaped the kill would raise the count.
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => completes++);
        host.RunFrames(3);
        float x = node.Transform.Position.X;

        TweenMgr.Instance.KillAllTween();
        // Twenty more frames are two seconds, longer than either tween had left, so anything still
        // alive would have moved the node or called back.
        host.RunFrames(20);

        Assert.Equal(x, node.Transform.Position.X);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void InstanceIsMadeOnFirstReadAndASecondComponentRemovesItself()
    {
        using var host = new HeadlessHost();
        var first = TweenMgr.Instance;
        Assert.Equal("TweenMgr", first.Name);
        Assert.Same(first, TweenMgr.Instance);

        var extra = new GameObject("extra");
        // The first instance is already registered, so the newcomer has to give way, and its whole
        // object goes with it after the next step.
        extra.AddComponent<TweenMgr>();
        host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, TweenMgr.Instance);
    }

    [Fact]
    public void InstanceInTheSceneIsFoundAndANewSceneGetsAFreshOne()
    {
        // The block ends the first host before the second begins. The instance placed in the first
        // scene must not be returned in the second, and the name "TweenMgr" instead of "placed"
        // shows that a new one was made.
        using (var host = new HeadlessHost())
        {
            var placed = new GameObject("placed").AddComponent<TweenMgr>();
            Assert.Same(placed, TweenMgr.Instance);
        }
        using (var host = new HeadlessHost())
        {
            var made = TweenMgr.Instance;
            Assert.False(made.IsDestroyed);
            Assert.Equal("TweenMgr", made.Name);
        }
    }
}
