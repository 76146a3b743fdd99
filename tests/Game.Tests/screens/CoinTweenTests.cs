/*
 * Tests the coin flight and the counter pulse on their own, without the screens that pay through
 * them. The flight bursts the coins around a start point, calls the turn callback, gathers them at
 * the end point with a sound each, then pays and hides its view. The pulse counts an amount into a
 * label in five steps while scaling it. Prepare comes before each coinTweenStart, and time moves
 * only when a test runs frames.
 */
using System.Globalization;
using System.Numerics;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

public sealed class CoinTweenTests
{
    /// <summary>
    /// Shows the view, calls OnCreate by hand and plants a seeded Random before the flight starts,
    /// so that the scatter is the same on each run.
    /// </summary>
    private static UI_CoinTween_Ctrl Prepare(ScreenWorld w, int seed)
    {
        var fly = Assert.IsType<UI_CoinTween_Ctrl>(w.Mgr.ShowUIView("UI_CoinTween", ""));
        fly.OnCreate();
        fly.random = new Random(seed);
        return fly;
    }

    [Fact]
    public void EveryCoinBurstsFliesInAndClicksOnceAndThePaymentHappensOnce()
    {
        using var w = new ScreenWorld();
        var fly = Prepare(w, 1);
        Assert.Equal(8, fly.childCount);
        int paid = 0, turns = 0;
        // Starts at -1 so that the 0 expected later can only come from the callback, which proves
        // that the turn precedes the first arrival sound.
        int soundsAtTurn = -1;
        var end = new Vector2(300, 800);
        // As the paying screens do, the payment first stops every tween.
        fly.coinTweenStart(new Vector2(10, 20), end, () => { Quenby.Platform.Tweening.Tweens.KillAll(); paid++; }, () =>
        {
            turns++;
            soundsAtTurn = w.Sounds.Count;
            // Every coin sits where its burst ended, within the spread of the start.
            for (int i = 0; i < fly.childCount; i++)
            {
                var p = fly.CoinRoot!.Transform.GetChild(i).LocalPosition;
                // The burst spreads at most 200 units on each axis, so x lies between -190 and 210
                // here; the extra 0.01 absorbs float rounding.
                Assert.InRange(p.X, 10 - 200.01f, 10 + 200.01f);
                Assert.InRange(p.Y, 20 - 200.01f, 20 + 200.01f);
            }
        });
        w.RunFor(2.1f);
        Assert.Equal(1, turns);
        Assert.Equal(0, soundsAtTurn);
        Assert.Equal(1, paid);
        // One arrival sound for each of the eight coins and no other sound in between.
        Assert.Equal(Enumerable.Repeat(UI_CoinTween_Ctrl.ArriveSound, 8), w.Sounds);
        for (int i = 0; i < fly.childCount; i++)
            Assert.Equal(new Vector3(end, 0), fly.CoinRoot!.Transform.GetChild(i).LocalPosition);
        Assert.False(w.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        // A further second shows that stopping the tweens inside the payment leaves nothing behind
        // that pays again.
        w.RunFor(1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void ASecondFlyInCountsFromZeroAgain()
    {
        using var w = new ScreenWorld();
        int paid = 0;
        Prepare(w, 2).coinTweenStart(Vector2.Zero, new Vector2(0, 500), () => paid++, null);
        w.RunFor(2.1f);
        var again = Prepare(w, 3);
        // The index must be back at 0 before the second flight. The totals below, two payments and
        // 2 × 8 sounds, show that this flight also ran to its end.
        Assert.Equal(0, again.curIndex);
        Assert.True(w.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        again.coinTweenStart(new Vector2(0, -300), new Vector2(0, 500), () => paid++, null);
        w.RunFor(2.1f);
        Assert.Equal(2, paid);
        Assert.Equal(16, w.Sounds.Count);
    }

    [Fact]
    public void AFlyInWithoutCoinsStillPays()
    {
        using var w = new ScreenWorld();
        // Replaces the template before Prepare loads it, leaving a root without coins, so no
        // arrival can trigger the payment.
        w.Templates["UGUI/UI_Prefabs/UI_CoinTween"] = """{"name": "UI_CoinTween", "children": [{"name": "CoinRoot"}]}""";
        var fly = Prepare(w, 4);
        int paid = 0, turns = 0;
        fly.coinTweenStart(Vector2.Zero, Vector2.One, () => paid++, () => turns++);
        // No frame has run since the start, so with no coins both callbacks fire, and the view
        // hides, inside coinTweenStart itself.
        Assert.Equal((1, 1), (paid, turns));
        Assert.False(w.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
    }

    /// <summary>
    /// Pulse k shows total + amount × k / 5, rounded down. For 7 onto 3 that is 4.4, 5.8, 7.2, 8.6
    /// and 10, shown as 4, 5, 7, 8 and 10. The total is the balance before the payment.
    /// </summary>
    [Theory]
    [InlineData(500, 120, null, new[] { "220", "320", "420", "520", "620" })]
    [InlineData(1000, 0, "{0}/{1}", new[] { "200/1500", "400/1500", "600/1500", "800/1500", "1000/1500" })]
    [InlineData(7, 3, null, new[] { "4", "5", "7", "8", "10" })]
    public void TheCounterPulseCountsUpInFivePulses(int amount, int total, string? format, string[] shown)
    {
        using var w = new ScreenWorld();
        var screen = w.Mgr.ShowUIView("UI_Sample", "")!;
        var text = screen.view["Root_Coin/CoinNum"].GetComponent<Text>()!;
        var pulse = new CoinCounterPulse();
        var seen = new List<string>();
        float biggest = 1f;
        bool finished = false;
        Func<int, string>? write = format is null ? null : n => string.Format(CultureInfo.InvariantCulture, format, n, 1500);
        pulse.GoldTween(text, amount, () => total, write, () => finished = true);
        // The frame limit makes a pulse that never finishes fail the assertion below instead of
        // hanging the test.
        for (int i = 0; i < 120 && !finished; i++)
        {
            w.Host.Step();
            biggest = MathF.Max(biggest, text.Transform.LocalScale.X);
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.True(finished);
        // The leading 0 is the label's text before the first pulse. It is 0 and not 0/1500 even in
        // the formatted case, so the pulse writes nothing until its first step.
        Assert.Equal(["0", .. shown], seen);
        Assert.Equal(1f, pulse.timeNum);
        Assert.Equal(1.1f, biggest, 3);
        Assert.Equal(1f, text.Transform.LocalScale.X);
    }
}
