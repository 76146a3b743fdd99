/*
 * Plays tween sequences on a headless host, where time moves only through RunFrames at 0.1 s a
 * frame, and checks when tweens and callbacks run and what value is left. Each test makes its
 * TweenFixture before any tween, because Tweens is static and needs the running host. Timeline
 * cases compare a trace of "name@time" entries; the others count callbacks and watch a value
 * through looping, killing and completing.
 */
using Quenby.Platform.Tweening;

namespace Quenby.Platform.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// Animates nothing, as the setter drops the value. Only the start and end marks in the
    /// fixture's trace matter.
    /// </summary>
    private static ValueTween<float> Marked(TweenFixture f, string name, float duration) =>
        Tweens.To(() => 0f, _ => { }, 1f, duration).OnStart(f.Mark(name + " start")).OnComplete(f.Mark(name + " end"));

    /// <summary>
    /// Each case holds a function that builds the sequence, since the fixture exists only while the
    /// test runs. An event is traced at the frame that reaches it: what is placed at 0 shows as
    /// 0.1, the end of the first frame. In the join case "c" starts with "b" at 0.5 and, lasting
    /// 0.3, ends at 0.8, while the sequence runs on to 1.0.
    /// </summary>
    public static TheoryData<string, Action<TweenFixture, Sequence>, string[]> Timelines => new()
    {
        {
            "append runs one after the other",
            (f, s) => s.Append(Marked(f, "a", 0.5f)).Append(Marked(f, "b", 0.5f)),
            ["a start@0.1", "a end@0.5", "b start@0.5", "b end@1.0"]
        },
        {
            "join starts with the last placed",
            (f, s) => s.Append(Marked(f, "a", 0.5f)).Append(Marked(f, "b", 0.5f)).Join(Marked(f, "c", 0.3f)),
            ["a start@0.1", "a end@0.5", "b start@0.5", "c start@0.5", "c end@0.8", "b end@1.0"]
        },
        {
            "insert places at a time, beyond the end too",
            (f, s) => s.Append(Marked(f, "a", 0.5f)).Insert(0.2f, Marked(f, "b", 0.2f)).Insert(1f, Marked(f, "c", 0.2f)),
            ["a start@0.1", "b start@0.2", "b end@0.4", "a end@0.5", "c start@1.0", "c end@1.2"]
        },
        {
            "callbacks run where they were placed",
            (f, s) => s.AppendCallback(f.Mark("first")).Append(Marked(f, "a", 0.3f)).AppendInterval(0.3f)
                .AppendCallback(f.Mark("after interval")).InsertCallback(0.2f, f.Mark("inserted")),
            ["first@0.1", "a start@0.1", "inserted@0.2", "a end@0.3", "after interval@0.6"]
        },
        {
            "prepend interval moves everything later",
            (f, s) => s.Append(Marked(f, "a", 0.3f)).AppendCallback(f.Mark("cb")).PrependInterval(0.5f),
            ["a start@0.5", "a end@0.8", "cb@0.8"]
        },
        {
            "a placed tween keeps its own delay",
            (f, s) => s.Append(Marked(f, "a", 0.3f).SetDelay(0.2f)).AppendCallback(f.Mark("cb")),
            ["a start@0.2", "a end@0.5", "cb@0.5"]
        },
        {
            "a nested sequence plays as one piece",
            (f, s) => s.Append(Marked(f, "a", 0.2f))
                .Append(Tweens.Sequence().Append(Marked(f, "inner", 0.3f)).AppendCallback(f.Mark("inner cb")))
                .AppendCallback(f.Mark("outer cb")),
            ["a start@0.1", "a end@0.2", "inner start@0.2", "inner end@0.5", "inner cb@0.5", "outer cb@0.5"]
        },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void TimelineEventsHappenInOrderAtTheirTimes(string name, Action<TweenFixture, Sequence> build, string[] expected)
    {
        using var f = new TweenFixture();
        var sequence = Tweens.Sequence().OnComplete(f.Mark("done"));
        build(f, sequence);
        // 20 frames make 2.0 s, more than the longest timeline, which ends at 1.2 s.
        f.Host.RunFrames(20);
        // The last entry is taken from the trace itself, so this line does not check its text. No
        // expected list contains "done", so the next assertion can hold only if that last entry is
        // the single "done".
        Assert.True(expected.Append(f.Trace[^1]).SequenceEqual(f.Trace), $"{name}: {string.Join(", ", f.Trace)}");
        Assert.Single(f.Trace, t => t.StartsWith("done"));
    }

    /// <summary>
    /// The callback runs once per loop, on the backward pass of Yoyo as well. Three restarts end at
    /// 1, two Yoyo passes end back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 2, 0f)]
    public void SequenceLoopsReplayTheirTweensAndCallbacks(LoopType type, int loops, int callbackRuns, float endValue)
    {
        using var f = new TweenFixture();
        float value = 0f;
        int calls = 0, completes = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => calls++)
            .SetLoops(loops, type)
            .OnComplete(() => completes++);
        f.Host.RunFrames(8); // 0.8 s: second loop, 0.3 s in
        // The second loop is 0.3 of 0.5 s in, which is 0.6 of the way: Restart climbs to 0.6, Yoyo
        // comes down from 1 to 0.4.
        Assert.Equal(type == LoopType.Restart ? 0.6f : 0.4f, value, 3);
        f.Host.RunFrames(20);
        Assert.Equal(endValue, value, 3);
        Assert.Equal(callbackRuns, calls);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void KilledSequenceStopsItsTweensAndRunsNoMoreCallbacks()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int calls = 0, innerCompletes = 0;
        var inner = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => innerCompletes++);
        var sequence = Tweens.Sequence().Append(inner).AppendCallback(() => calls++);
        f.Host.RunFrames(5);
        sequence.Kill();
        f.Host.RunFrames(10);
        // The value stays where five frames left it; killing does not jump to the end as Complete
        // does.
        Assert.Equal(0.5f, value, 3);
        Assert.Equal(0, calls);
        Assert.Equal(0, innerCompletes);
        // The tween was never killed directly, so it ends along with the sequence that holds it.
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void CompletingASequenceRunsEverythingLeftOnce()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int calls = 0, completes = 0;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 1f))
            .AppendCallback(() => calls++)
            .OnComplete(() => completes++);
        f.Host.RunFrames(2);
        sequence.Complete();
        // These extra frames would show a callback or completion that ran a second time.
        f.Host.RunFrames(5);
        Assert.Equal(1f, value);
        Assert.Equal(1, calls);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void KillAllFromACallbackStopsTheRest()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int later = 0;
        // Made first, so stepped first: it has reached 0.2 when the kill comes in the same frame.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        // Both callbacks are due at 0.2 s, in the same frame. The kill in the first must stop the
        // second, although the sequence is being stepped at that moment.
        Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => Tweens.KillAll()).AppendCallback(() => later++);
        f.Host.RunFrames(10);
        Assert.Equal(0, later);
        Assert.Equal(0.2f, value, 3);
        // The separate tween is gone too, so the kill reaches beyond the sequence that called it.
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void PlacedTweensCannotBeControlledAlone()
    {
        using var f = new TweenFixture();
        var inner = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        var sequence = Tweens.Sequence().Append(inner);
        // Once appended, the tween belongs to its sequence: it can be neither killed alone nor
        // placed in a second one.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
        // A sequence cannot contain itself.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1)));
        // Assert.Throws wants the exact type, so an unsupported loop type must stay distinct from
        // the InvalidOperationException of the misuses above.
        Assert.Throws<NotSupportedException>(() => sequence.SetLoops(2, LoopType.Incremental));
    }
}
