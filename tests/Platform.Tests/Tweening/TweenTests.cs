/*
 * Plays tweens on a test host in fixed time steps and compares the results with values worked out
 * by hand. A test opens a TweenFixture, starts a tween on the fixture's node or on a local
 * variable, moves time on only through Host.RunFrames or Host.Step, then asserts the value and the
 * callback counts. A default frame lasts 0.1 s, so a 1 s tween is half way after 5 frames and done
 * after 10. Linear ease keeps values in mid-flight easy to work out. Tweens.Runner and
 * Time.TimeScale are static, so tweens started in one test share a runner and a clock.
 */
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Platform.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// At 5 of 10 frames linear ease gives 0.5, while the default ease is already at 0.75, the
    /// value of 1 - (1 - 0.5)² at half time. The 30-frame row runs 2 s past the end and must still
    /// read 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5, 0.5f)]
    [InlineData(Tweens.DefaultEase, 5, 0.75f)]
    [InlineData(Ease.Linear, 10, 1f)]
    [InlineData(Ease.Linear, 30, 1f)] // stays at the end
    public void MoveFollowsItsEaseOverTime(Ease ease, int frames, float expectedX)
    {
        using var f = new TweenFixture();
        f.Node.Transform.MoveTo(new Vector3(1, 0, 0), 1f).SetEase(ease);
        f.Host.RunFrames(frames);
        // Compared to four decimals, since 0.1 has no exact float form and time built from such
        // steps can be off in the last digits.
        Assert.Equal(expectedX, f.Node.Transform.Position.X, 4);
    }

    /// <summary>
    /// A row names the case, starts a 1 s tween, reads back the value it drives and gives that
    /// value at half time. Scale goes from 1 to 3 and so passes 2; "move y" goes from 0 to 4,
    /// passes 2 and must leave X and Z at 0.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>, Func<Transform, Vector3>, Vector3> TransformKinds => new()
    {
        { "move", t => t.MoveTo(new Vector3(2, 4, 6), 1f), t => t.Position, new Vector3(1, 2, 3) },
        { "local move", t => t.LocalMoveTo(new Vector3(2, 4, 6), 1f), t => t.LocalPosition, new Vector3(1, 2, 3) },
        { "scale", t => t.ScaleTo(3f, 1f), t => t.LocalScale, new Vector3(2, 2, 2) },
        { "move y", t => t.MoveYTo(4f, 1f), t => t.Position, new Vector3(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(TransformKinds))]
    public void TransformTweensDriveTheirValue(string kind, Func<Transform, Tween> make, Func<Transform, Vector3> read, Vector3 halfWay)
    {
        using var f = new TweenFixture();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        f.Node.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The parent stands at X = 10 and the node keeps its local place, so in world space it
        // would start at X = 10 and be at 6 half way to 2. Starting the world moves from zero
        // gives the expected 1. The local move and the scale don't depend on the parent.
        if (kind == "move" || kind == "move y") f.Node.Transform.Position = Vector3.Zero;
        make(f.Node.Transform).SetEase(Ease.Linear);
        f.Host.RunFrames(5);
        var v = read(f.Node.Transform);
        Assert.True(Vector3.Distance(halfWay, v) < 1e-3f, $"{kind}: {v}");
    }

    /// <summary>
    /// ShortPerAxis drops whole turns and takes the shorter way: 350 to 10 is +20 and passes 360,
    /// which is 0, and 3690 is ten turns plus 90, so half way is 45. FullTurns keeps the turn that
    /// ShortPerAxis would drop, so 0 to 360 passes 180.
    /// </summary>
    [Theory]
    [InlineData(RotationPath.ShortPerAxis, 350f, 10f, 0f)]        // through 0, not back through 180
    [InlineData(RotationPath.ShortPerAxis, 10f, 350f, 0f)]
    [InlineData(RotationPath.ShortPerAxis, 0f, 3690f, 45f)]       // 3690 points at 90
    [InlineData(RotationPath.FullTurns, 0f, 360f, 180f)]          // one whole turn
    [InlineData(RotationPath.ShortestArc, 0f, 90f, 45f)]
    public void RotationHalfWayLiesOnItsPath(RotationPath path, float fromY, float toY, float halfWayY)
    {
        using var f = new TweenFixture();
        f.Node.Transform.EulerAngles = new Vector3(0, fromY, 0);
        f.Node.Transform.RotateTo(new Vector3(0, toY, 0), 1f, path).SetEase(Ease.Linear);
        f.Host.RunFrames(5);
        float y = f.Node.Transform.EulerAngles.Y;
        // Distance between two angles on the circle, since 359.98 and 0 are nearly the same
        // heading. The difference is wrapped into -180 to 180 before its size is taken: 359.98 +
        // 540 = 899.98, modulo 360 is 179.98, minus 180 is -0.02, so off is 0.02. Adding 540 also
        // keeps the second remainder from going negative.
        float off = MathF.Abs(((y - halfWayY) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 0.05f, $"{path}: y = {y}, expected {halfWayY}");
    }

    [Fact]
    public void ShakeWithoutVibratoIsOneBobAndEndsWhereItStarted()
    {
        using var f = new TweenFixture();
        f.Node.Transform.LocalPosition = new Vector3(5, 5, 0);
        // With no vibrato and no randomness the 2 s shake is a single swing: Y climbs from 5 by
        // the full strength of 30 to 35 at 1 s, then returns to 5 at 2 s. The offset is added to
        // the place the node had at the start.
        f.Node.Transform.ShakePosition(2f, new Vector3(0, 30, 0), vibrato: 0, randomness: 0f);
        f.Host.RunFrames(5);
        Near(new Vector3(5, 20, 0), f.Node.Transform.LocalPosition); // half way up at 0.5 s
        f.Host.RunFrames(5);
        Near(new Vector3(5, 35, 0), f.Node.Transform.LocalPosition);
        f.Host.RunFrames(10);
        Near(new Vector3(5, 5, 0), f.Node.Transform.LocalPosition);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ShakeStaysWithinItsStrengthAndFades()
    {
        // Frames of 0.01 s sample the shake finely, and 100 of them make up its whole 1 s. The
        // node starts at the origin, so the length of its local position is the size of the
        // shake's offset.
        using var f = new TweenFixture(frameSeconds: 0.01f);
        var strength = new Vector3(2, 0, 0);
        f.Node.Transform.ShakePosition(1f, strength, vibrato: 10, randomness: 45f);
        float early = 0f, late = 0f;
        for (int i = 0; i < 100; i++)
        {
            f.Host.Step();
            float d = f.Node.Transform.LocalPosition.Length();
            Assert.True(d <= strength.Length() + 1e-4f, $"frame {i}: {d}");
            // Compares the peak of the first 0.3 s with the peak of the last 0.3 s; the frames
            // between count for neither. Peaks are used because a single frame may catch the swing
            // near zero at any time.
            if (i < 30) early = MathF.Max(early, d);
            else if (i > 70) late = MathF.Max(late, d);
        }
        Assert.True(late < early, $"{late} vs {early}");
        Assert.True(f.Node.Transform.LocalPosition.Length() < 1e-4f);
    }

    [Fact]
    public void FadeChangesAlphaOnlyAndColourChangesAll()
    {
        using var f = new TweenFixture();
        var box = new ColourBox { Colour = new Rgba(1, 0, 0, 1) };
        box.FadeTo(0f, 1f).SetEase(Ease.Linear);
        f.Host.RunFrames(5);
        Assert.Equal(new Rgba(1, 0, 0, 0.5f), Round(box.Colour));

        var other = new ColourBox { Colour = Rgba.Black };
        // Starts when the first fade is half done. The next 5 frames bring this tween to its
        // middle and the first one to its end, which the last assertion relies on when it expects
        // alpha 0 with red unchanged.
        other.ColourTo(new Rgba(1, 1, 1, 0), 1f).SetEase(Ease.Linear);
        f.Host.RunFrames(5);
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), Round(other.Colour));
        Assert.Equal(new Rgba(1, 0, 0, 0), Round(box.Colour));
    }

    /// <summary>
    /// Rgba values are compared as a whole, with no tolerance, so float noise is rounded off to
    /// three decimals first.
    /// </summary>
    private static Rgba Round(Rgba c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));

    [Fact]
    public void ValueTweenCallsUpdateEachMovingFrameAndCompleteOnce()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int updates = 0, completes = 0, kills = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.5f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completes++)
            .OnKill(() => kills++);
        // The tween lasts 0.5 s, which is 5 frames; the other 15 must add no update. OnKill is
        // raised on a normal end too, once, after which the tween is inactive and Complete and
        // Kill do nothing.
        f.Host.RunFrames(20);
        Assert.Equal(10f, value);
        Assert.Equal(5, updates);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);

        // Asking again after the end changes nothing.
        tween.Complete();
        tween.Kill(complete: true);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// The last column is loops - 1: the end of the final loop raises OnComplete and no
    /// OnStepComplete. A yoyo ends at 0 after an even number of loops and at 1 after an odd one;
    /// Incremental adds 1 per loop, so three loops end at 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, 2)]
    [InlineData(LoopType.Yoyo, 2, 0f, 1)]
    [InlineData(LoopType.Yoyo, 3, 1f, 2)]
    [InlineData(LoopType.Incremental, 3, 3f, 2)]
    public void LoopsEndWhereTheirKindSays(LoopType type, int loops, float endValue, int stepCompletes)
    {
        using var f = new TweenFixture();
        float value = 0f;
        int steps = 0, completes = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Stops in the middle of the last loop, at 2.5 s for three loops, where nothing may have
        // completed yet. The next 10 frames carry on to 0.5 s past the end.
        f.Host.RunFrames(loops * 10 - 5);
        Assert.Equal(0, completes);
        f.Host.RunFrames(10);
        Assert.Equal(endValue, value, 4);
        Assert.Equal(stepCompletes, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void YoyoComesBackHalfWayThroughItsSecondLoop()
    {
        using var f = new TweenFixture();
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        f.Host.RunFrames(15);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void EndlessLoopsKeepGoingUntilKilled()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int steps = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1).OnStepComplete(() => steps++);
        f.Host.RunFrames(100);
        Assert.True(tween.IsActive);
        // 100 frames come to 10 s, right on the end of the tenth loop. Float rounding decides
        // whether that end falls inside the last frame, so 9 and 10 are both accepted.
        Assert.InRange(steps, 9, 10);
        tween.Kill(complete: true); // no end to jump to: just stops
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float expected, int completes)
    {
        using var f = new TweenFixture();
        float value = 0f;
        int done = 0, kills = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => done++).OnKill(() => kills++);
        f.Host.RunFrames(5);
        tween.Kill(complete);
        // Frames after the kill prove that the value stays put: a tween still alive would reach 1
        // here and raise OnComplete.
        f.Host.RunFrames(10);
        Assert.Equal(expected, value, 4);
        Assert.Equal(completes, done);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 3)]
    public void KillAllStopsEveryTweenIncludingSequencesAndPausedOnes(bool complete, float expected, int completes)
    {
        using var f = new TweenFixture();
        var values = new float[3];
        int done = 0;
        Tweens.To(() => values[0], v => values[0] = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var paused = Tweens.To(() => values[1], v => values[1] = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // The inner tween belongs to its sequence, and the two count as one: KillAll must return 3
        // for the plain tween, the paused one and the sequence. Likewise a completing kill raises
        // done three times.
        Tweens.Sequence()
            .Append(Tweens.To(() => values[2], v => values[2] = v, 1f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => done++);
        f.Host.RunFrames(5);
        values[1] = 0.5f;
        paused.Pause();
        // One more frame tells the running tween from the paused one: values[0] goes on to 0.6
        // while values[1] stays at 0.5.
        f.Host.RunFrames(1);

        int killed = Tweens.KillAll(complete);
        f.Host.RunFrames(10);

        Assert.Equal(3, killed);
        Assert.Equal(0, Tweens.Runner.ActiveCount);
        Assert.Equal(completes, done);
        Assert.Equal(expected, values[1], 3);
        Assert.Equal(complete ? 1f : 0.6f, values[0], 3);
    }

    public static TheoryData<string, Action<Tween>, float, int> OwnCallbackControls => new()
    {
        // what the tween's own OnUpdate does at its third frame, the value it stays at, completions
        { "complete", t => t.Complete(), 1f, 1 },
        { "kill", t => t.Kill(), 0.3f, 0 },
        { "kill and complete", t => t.Kill(complete: true), 1f, 1 },
        { "kill everything", _ => Tweens.KillAll(), 0.3f, 0 },
    };

    [Theory]
    [MemberData(nameof(OwnCallbackControls))]
    public void TweenCanBeStoppedFromItsOwnCallback(string what, Action<Tween> control, float expected, int completes)
    {
        using var f = new TweenFixture();
        float value = 0f;
        int updates = 0, done = 0, kills = 0;
        // Declared ahead of its assignment because the OnUpdate lambda captures it. The variable
        // is set by the time the third update runs inside RunFrames.
        ValueTween<float>? tween = null;
        tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 3) control(tween!); })
            .OnComplete(() => done++)
            .OnKill(() => kills++);
        f.Host.RunFrames(20);
        Assert.True(MathF.Abs(expected - value) < 1e-4f, $"{what}: {value}");
        Assert.Equal(completes, done);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PausedTweenKeepsItsPlaceUntilPlayed()
    {
        using var f = new TweenFixture();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        f.Host.RunFrames(2);
        tween.Pause();
        f.Host.RunFrames(5);
        Assert.Equal(0.2f, value, 4);
        // The pause isn't caught up on: 2 + 5 + 3 frames make a full second, yet only 5 of them
        // count, which gives 0.5.
        tween.Play();
        f.Host.RunFrames(3);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var f = new TweenFixture();
        var other = new GameObject("other");
        f.Node.Transform.MoveTo(Vector3.One, 1f);
        f.Node.Transform.ScaleTo(2f, 1f);
        other.Transform.MoveTo(Vector3.One, 1f);
        // Both the move and the scale have the node's transform as their target, so the call
        // returns 2. No frame has run yet: tweens can be killed by target before their first step.
        Assert.Equal(2, Tweens.Kill(f.Node.Transform));
        Assert.Equal(1, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotUnscaledOnes()
    {
        using var f = new TweenFixture();
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        f.Host.RunFrames(2);
        // The scaled tween stays at 0.2 for the next 5 frames while the unscaled one goes on to
        // 0.7. Setting the scale back to 1 lets the scaled one resume from 0.2 and reach 0.5 three
        // frames later.
        Time.TimeScale = 0f;
        f.Host.RunFrames(5);
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.7f, unscaled, 4);
        Time.TimeScale = 1f;
        f.Host.RunFrames(3);
        Assert.Equal(0.5f, scaled, 4);
    }

    [Fact]
    public void DelayWaitsBeforeCapturingTheStartValue()
    {
        using var f = new TweenFixture();
        float value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        f.Host.RunFrames(3);
        value = 5f; // moved by someone else during the delay: the tween starts from here
        // By now 1 s has passed, 0.5 s of it delay, so the tween is half way from 5 to 10, at 7.5.
        // A start value captured at creation would give 5 instead.
        f.Host.RunFrames(7);
        Assert.Equal(7.5f, value, 3);
    }

    [Fact]
    public void RelativeEndIsAnOffset()
    {
        using var f = new TweenFixture();
        f.Node.Transform.Position = new Vector3(1, 1, 1);
        f.Node.Transform.MoveTo(new Vector3(0, 2, 0), 1f).SetRelative();
        f.Host.RunFrames(12);
        Assert.Equal(new Vector3(1, 3, 1), f.Node.Transform.Position);
    }

    [Fact]
    public void DestroyedTargetStopsTheTweenSilently()
    {
        using var f = new TweenFixture();
        int completes = 0;
        var tween = f.Node.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completes++);
        f.Host.RunFrames(2);
        GameObject.Destroy(f.Node);
        // Long enough to pass the tween's normal end, so a completion raised in spite of the
        // destroyed target would show up.
        f.Host.RunFrames(20);
        Assert.False(tween.IsActive);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void FaultyCallbackIsLoggedOnceAndItsTweenDropped()
    {
        using var f = new TweenFixture();
        // Lets the engine log an exception from a callback instead of passing it on through
        // RunFrames, which would end the test early.
        f.Host.Engine.RethrowHookExceptions = false;
        using var log = Log.Capture();
        float value = 0f;
        float other = 0f;
        var faulty = Tweens.To(() => value, v => value = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => other, v => other = v, 1f, 1f);
        f.Host.RunFrames(20);
        Assert.False(faulty.IsActive);
        Assert.Equal(1f, other);
        // A single error over 20 frames shows that the tween was dropped at its first throw; kept
        // alive, it would throw again on later frames. The second tween reaching 1 shows that the
        // runner carried on.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ConfiguringAStartedTweenIsRefused()
    {
        using var f = new TweenFixture();
        var tween = f.Node.Transform.MoveTo(Vector3.One, 1f);
        // The first frame starts the tween, and from then on its delay and loops are fixed. A
        // negative duration is refused earlier, by the call that would create the tween.
        f.Host.RunFrames(1);
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Node.Transform.MoveTo(Vector3.One, -1f));
    }
}
