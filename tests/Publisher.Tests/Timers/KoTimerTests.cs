/*
 * Pins down how KoTimer counts time, limits calls and treats changes to its timers while a frame
 * is running. Each test first builds a KoHarness, which forgets the previous run's static state
 * and puts in a manual clock, then registers timers and moves time with Frame or Run. KoTimer is
 * used through static calls, so the class joins KoCollection, whose tests xUnit runs one after
 * another.
 */
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

[Collection(KoCollection.Name)]
public sealed class KoTimerTests
{
    [Fact]
    public void Tags_start_at_1001_and_count_up()
    {
        using var h = new KoHarness();

        Assert.Equal(1001, KoTimer.SetTimeout(1, () => { }));
        Assert.Equal(1002, KoTimer.SetInterval(1, () => { }, -1));
        // Clearing the timers does not restart the numbering, so 1001 and 1002 are not handed out
        // again in this run.
        KoTimer.ClearTimers();
        Assert.Equal(1003, KoTimer.SetTimeout(1, () => { }));
    }

    /// <summary>
    /// Total time decides, up to the limit of one call a frame: 20 frames of 0.5 are 10 seconds, so
    /// period 2 gives 5 calls, yet two frames of 2.5 give 2 calls, not 5. Times of 0 and -1 both
    /// mean no limit, and period 0 fires once a frame.
    /// </summary>
    [Theory]
    // period, times, frame length, frames, expected calls
    [InlineData(3f, 1, 0.5f, 5, 0)]
    [InlineData(3f, 1, 0.5f, 6, 1)]
    [InlineData(3f, 1, 0.5f, 20, 1)]
    [InlineData(2f, -1, 0.5f, 20, 5)]
    [InlineData(1f, 3, 0.25f, 40, 3)]
    [InlineData(1f, 0, 0.25f, 40, 10)]
    [InlineData(0f, -1, 0.1f, 7, 7)]
    [InlineData(1f, -1, 2.5f, 1, 1)]
    [InlineData(1f, -1, 2.5f, 2, 2)]
    public void Timers_fire_on_accumulated_game_time_at_most_once_a_frame(float period, int times, float frame, int frames, int expected)
    {
        using var h = new KoHarness();
        int calls = 0;
        KoTimer.SetInterval(period, () => calls++, times);

        for (int i = 0; i < frames; i++) h.Frame(frame);

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_long_frame_keeps_the_remainder_for_the_next_frame()
    {
        using var h = new KoHarness();
        int tag = KoTimer.SetInterval(1, () => { }, -1);

        h.Frame(2.5f);

        Assert.Equal(1.5f, KoTimer.GetTimer(tag)!.tm, 3);
    }

    [Fact]
    public void A_one_shot_timer_is_gone_before_its_callback_runs()
    {
        using var h = new KoHarness();
        int tag = 0;
        // Starts as non-null, so the null found at the end proves that the callback ran and looked
        // up its own tag in vain.
        TimerComponent? seen = new();
        tag = KoTimer.SetTimeout(3, () =>
        {
            seen = KoTimer.GetTimer(tag);
            KoTimer.ClearTimer(tag);
        });

        h.Run(3.1f);

        Assert.Null(seen);
        Assert.Equal(0, KoTimer.Count);
    }

    [Fact]
    public void Only_real_time_timers_advance_while_the_time_scale_is_zero()
    {
        using var h = new KoHarness();
        int calls = 0, realCalls = 0;
        KoTimer.SetInterval(1, () => calls++, -1);
        KoTimer.SetRealTimeout(2, () => realCalls++);
        h.Clock.TimeScale = 0f;

        h.Run(1.8f);
        Assert.Equal(0, realCalls);
        h.Run(10f);
        Assert.Equal(0, calls);
        Assert.Equal(1, realCalls);

        h.Clock.TimeScale = 1f;
        // 1.05 / 0.1 rounds to ten frames, one second of game time; a single call shows that
        // nothing built up during the stop.
        h.Run(1.05f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Nothing_advances_while_the_application_is_paused()
    {
        using var h = new KoHarness();
        int calls = 0;
        KoTimer.SetInterval(1, () => calls++, -1);

        KoTimer.OnApplicationPause(true);
        h.Run(5f);
        KoTimer.OnApplicationPause(false);
        h.Run(1.05f);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_timer_made_by_a_callback_gets_the_same_frames_step()
    {
        using var h = new KoHarness();
        var inner = 0;
        // The inner timer is added during the pass and still reached by it, so the full 1-second
        // step covers its 0.5.
        KoTimer.SetTimeout(1, () => KoTimer.SetTimeout(0.5f, () => inner++));

        h.Frame(1f);

        Assert.Equal(1, inner);
    }

    [Fact]
    public void Clearing_the_current_timer_skips_the_next_one_in_that_frame()
    {
        using var h = new KoHarness();
        var calls = new List<string>();
        int a = 0;
        a = KoTimer.SetInterval(1, () =>
        {
            calls.Add("a");
            // Once a removes itself, b misses its turn: frame one calls a and c, frame two calls b
            // and c.
            KoTimer.ClearTimer(a);
        }, -1);
        KoTimer.SetInterval(1, () => calls.Add("b"), -1);
        KoTimer.SetInterval(1, () => calls.Add("c"), -1);

        h.Frame(1f);
        h.Frame(1f);

        Assert.Equal(["a", "c", "b", "c"], calls);
    }

    [Fact]
    public void Clearing_an_unknown_tag_removes_nothing()
    {
        using var h = new KoHarness();
        KoTimer.SetTimeout(1, () => { });

        KoTimer.ClearTimer(4242);

        Assert.Equal(1, KoTimer.Count);
    }

    [Fact]
    public void A_late_call_is_pending_once_per_callback_and_free_again_after_it_fired()
    {
        using var h = new KoHarness();
        int calls = 0;
        Action f = () => calls++;

        KoTimer.CallerLate(1, f);
        // The same delegate is still pending, so this call adds nothing; without that rule the
        // total would be 3.
        KoTimer.CallerLate(1, f);
        h.Run(1.5f);
        KoTimer.CallerLate(1, f);
        h.Run(1.5f);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_timers_still_run()
    {
        using var h = new KoHarness();
        int calls = 0;
        KoTimer.SetInterval(1, () => throw new InvalidOperationException("boom"), -1);
        KoTimer.SetInterval(1, () => calls++, -1);

        h.Frame(1f);

        Assert.Equal(1, calls);
        Assert.True(h.Log.Any("boom"));
    }
}
