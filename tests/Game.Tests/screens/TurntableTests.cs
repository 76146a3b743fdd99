/*
 * Checks the prize wheel: when a spin is free, which slot it stops on, how the prize is paid and
 * saved, and what happens when a video fails or the player leaves. The constructor prepares a save
 * with 1000 coins and only the first ball and skybox owned, and Open then shows the wheel, with
 * scripted draws if a test needs a certain slot. A click starts the spin, and SpinToTheEnd runs
 * frames until both buttons are back, which is the sign that the prize has been dealt with.
 * NoVideoNum counts the free spins and OutTurntableNum counts free and video spins together; these
 * two counts decide when the ball and the skybox are given.
 */
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class TurntableTests : IDisposable
{
    // The shipped table: slot 1 gives the wheel's ball, slot 4 its skybox, the rest coins.
    private const int BallSlot = 1, SkySlot = 4;

    private readonly GameScreens _s = new();

    public TurntableTests()
    {
        // The save is filled in before any test opens the wheel. A test that needs other values
        // changes them before it calls Open.
        _s.Save.Coin = 1000;
        _s.Save.TurntableDay = "";
        _s.Save.ballLockArr = UnlockList.FirstUnlocked(GameConfigDataBase.GetConfigDatas<balls>().Count);
        _s.Save.skyBoxLockArr = UnlockList.FirstUnlocked(GameConfigDataBase.GetConfigDatas<skys>().Count);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>Hands out the given draws in turn.</summary>
    private sealed class Draws(params int[] values) : Random
    {
        private int _next;
        /// <summary>
        /// The limit is ignored, so the listed values must be valid slots. Drawing more often than
        /// planned runs off the array and throws, which fails the test.
        /// </summary>
        public override int Next(int maxValue) => values[_next++];
    }

    private UI_Turntable_Ctrl Open(params int[] draws)
    {
        var wheel = _s.Show<UI_Turntable_Ctrl>("UI_Turntable");
        // Replaced after the screen is shown and before the first click; with no draws given the
        // wheel keeps its own random.
        if (draws.Length > 0) wheel.random = new Draws(draws);
        return wheel;
    }

    /// <summary>
    /// The mark on the start button means that the next spin costs a video.
    /// </summary>
    private static bool VideoMark(UI_Turntable_Ctrl wheel) => wheel.view["Btn_start/Video"].ActiveSelf;

    /// <summary>
    /// Both buttons are hidden from the start of a spin until its prize is paid, so their return
    /// serves as the end signal.
    /// </summary>
    private static bool ButtonsShown(UI_Turntable_Ctrl wheel) =>
        wheel.Btn_start!.GameObject.ActiveSelf && wheel.Btn_close!.GameObject.ActiveSelf;

    // The wheel stops after 5 s; the coins then need at most two more seconds to fly in.
    private void SpinToTheEnd(UI_Turntable_Ctrl wheel)
    {
        _s.RunFor(UI_Turntable_Ctrl.SpinSeconds + 0.1f);
        // Polls frame by frame because the coin flight has no fixed length. The check below fails
        // if 300 frames were not enough.
        for (int i = 0; i < 300 && !ButtonsShown(wheel); i++) _s.Step();
        Assert.True(ButtonsShown(wheel));
    }

    [Fact]
    public void TheCoinSlotsShowTheirAmountsAndClosingRefreshesTheMenu()
    {
        int refreshes = 0;
        // The handler is kept in a variable because RemoveListener at the end needs the same
        // delegate; a listener left on the shared EventMgr would outlive this test.
        event_handler count = (_, _) => refreshes++;
        EventMgr.Instance.AddListener(EventName.updateProperty, count);
        var wheel = Open();
        // The ball (slot 1) and the skybox (slot 4) pay no coins: no "+0" on them.
        Assert.Equal(["+100", "", "+200", "+300", "", "+500", "+150", "+1000"], Enumerable.Range(0, 8).Select(i => Text(wheel, $"Root_Turntable/Slot{i}/num")));
        // Eight slots share the circle: 360 / 8 = 45 degrees.
        Assert.Equal(45, wheel._rewardAngle);
        Assert.Equal("1000", Text(wheel, "Root_Coin/CoinNum"));

        _s.Step();
        _s.World.Host.TapKey(Quenby.Platform.Input.Key.Escape);
        Assert.False(_s.Mgr.IsAvtiveUIctrl("UI_Turntable"));
        Assert.Equal(1, refreshes);
        EventMgr.Instance.RemoveListener(EventName.updateProperty, count);
    }

    [Fact]
    public void TheFirstSpinOfTheDayIsFreeAndTheNextFailedVideoChangesNothing()
    {
        var wheel = Open(0);
        Assert.False(VideoMark(wheel));
        Click(wheel, "Btn_start");
        Assert.False(ButtonsShown(wheel));
        SpinToTheEnd(wheel);

        var stored = _s.Stored();
        // A free spin raises both counts.
        Assert.Equal((1, 1), (stored.NoVideoNum, stored.OutTurntableNum));
        Assert.True(Common.Instance.IsOneDay(SaveData.ParseDay(stored.TurntableDay), DateTime.Now));
        Assert.True(VideoMark(wheel));

        // No publisher in this world: the video fails, and only a toast says so.
        var day = stored.TurntableDay;
        Click(wheel, "Btn_start");
        Assert.True(ButtonsShown(wheel));
        Assert.True(wheel.isVideo);
        // Neither count nor the stored day moves, so a failed video does not use up a spin.
        Assert.Equal((1, 1), (wheel.NoVideoNum, wheel.OutTurntableNum));
        Assert.Equal(day, _s.Save.TurntableDay);
        var tip = wheel.GameObject.GetComponentInChildren<UI_Tips_Ctrl>();
        Assert.NotNull(tip);
        Assert.Equal(TipsEnum.textTips, tip.curType);
    }

    [Fact]
    public void AWatchedVideoSpinsAndOneThatEndsAfterThePlayerLeftDoesNot()
    {
        _s.StartPublisher(videoSeconds: 1);
        // With today's date stored the free spin counts as used, so the wheel opens asking for a
        // video.
        _s.Save.TurntableDay = SaveData.FormatDay(DateTime.Now);
        var wheel = Open(0, 0);
        Assert.True(VideoMark(wheel));

        Click(wheel, "Btn_start");
        Click(wheel, "Btn_start"); // a second press while the video plays asks for nothing more
        _s.RunFor(1.5f);
        // A video spin raises only the total and leaves the free count at 0. The total of 1 also
        // shows that the double press started a single spin.
        Assert.Equal((0, 1), (wheel.NoVideoNum, wheel.OutTurntableNum));
        SpinToTheEnd(wheel);

        Click(wheel, "Btn_start");
        Click(wheel, "Btn_close");
        // Runs past the end of the one-second video, whose reward now finds the wheel closed.
        _s.RunFor(1.5f);
        Assert.Equal(1, wheel.OutTurntableNum);
        Assert.Equal(1, _s.Stored().OutTurntableNum);
    }

    // 3735° backwards with an in-out ease: after 1 s the wheel has turned 4.17 % of the way (156°),
    // where the short way to the same stop would have turned 6°; halfway, half of it.
    [Fact]
    public void TheWheelTravelsTenTurnsPlusThePrizeAngleAndStopsOnIt()
    {
        // Slot 3 lies 3 * 45 = 135 degrees round. Ten turns add 3600, giving 3735 backwards, and
        // 360 - 135 = 225 is where the wheel comes to rest.
        var wheel = Open(3);
        var t = wheel.Root_Turntable!.Transform;
        // Brings the reading into 0 to 360, so that -135 and 225 compare as equal.
        float Angle() => (t.LocalEulerAngles.Z % 360 + 360) % 360;
        Click(wheel, "Btn_start");
        _s.RunFor(1f);
        Assert.Equal(360f - 155.9f, Angle(), 12f);
        _s.RunFor(1.5f);
        // Halfway is 1867.5 degrees, which is five full turns and 67.5.
        Assert.Equal(360f - 67.5f, Angle(), 12f);
        _s.RunFor(2.6f);
        Assert.Equal(225f, Angle(), 0.5f);
        Assert.Equal(3, wheel.rewardIndex);

        // The end angle is absolute: the next spin onto the same slot stops at the same place.
        SpinToTheEnd(wheel);
        // Makes the second spin free, as this test has no publisher to play a video.
        wheel.isVideo = false;
        wheel.isGetBall = false; // a second free spin would hand out the ball
        wheel.random = new Draws(3);
        Click(wheel, "Btn_start");
        _s.RunFor(UI_Turntable_Ctrl.SpinSeconds + 0.1f);
        Assert.Equal(225f, Angle(), 0.5f);
    }

    // Counts as they are after this spin was counted; -1 stands for a coin slot.
    [Theory]
    [InlineData(2, 2, false, false, BallSlot)]
    [InlineData(1, 4, false, false, BallSlot)]
    [InlineData(2, 6, false, false, BallSlot)]
    [InlineData(2, 2, true, false, -1)]
    [InlineData(3, 3, false, false, SkySlot)]
    [InlineData(1, 6, true, false, SkySlot)]
    [InlineData(1, 4, true, false, -1)]
    [InlineData(3, 6, true, true, -1)]
    [InlineData(1, 1, false, false, -1)]
    public void TheBallAndSkyboxComeOnlyOnTheirSpinCountsWhileLocked(int noVideo, int spins, bool ballOwned, bool skyOwned, int expected)
    {
        // The first two draws land on the prize slots, so a coin result has to skip both and take
        // 6. In the rows the ball comes at 2 free or 4 total spins, the skybox at 3 free or 6
        // total. At (2, 6) both are due and the ball goes first.
        var wheel = Open(BallSlot, SkySlot, 6);
        // The flag means "still to be won", the reverse of the parameter.
        wheel.isGetBall = !ballOwned;
        wheel.isGetSky = !skyOwned;
        wheel.NoVideoNum = noVideo;
        wheel.OutTurntableNum = spins;
        // A draw that lands on the ball or skybox slot is drawn again.
        Assert.Equal(expected < 0 ? 6 : expected, wheel.ChooseSlot());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ASecondOrThirdFreeSpinUnlocksTheWheelsBallOrSkyboxAndSavesIt(int freeSpinsBefore, bool ballOwned)
    {
        var balls = GameConfigDataBase.GetConfigDatas<balls>();
        // The wheel's prize is the last table entry with unlock_type 2, looked up here so that the
        // test does not depend on a fixed index.
        int wheelBall = balls.FindLastIndex(b => b.unlock_type == 2);
        int wheelSky = GameConfigDataBase.GetConfigDatas<skys>().FindLastIndex(s => s.unlock_type == 2);
        if (ballOwned)
        {
            var flags = UnlockList.Parse(_s.Save.ballLockArr);
            flags[wheelBall] = true;
            _s.Save.ballLockArr = UnlockList.Join(flags);
        }
        _s.Save.NoVideoNum = freeSpinsBefore;
        _s.Save.OutTurntableNum = freeSpinsBefore;
        // Yesterday's date makes a free spin available again while the counts carry on: 1 + 1 = 2
        // brings the ball, 2 + 1 = 3 the skybox.
        _s.Save.TurntableDay = SaveData.FormatDay(DateTime.Now.AddDays(-1));
        // Cleared first so that the later check proves that this spin set it.
        Common.Instance.isNewProperty = false;
        var wheel = Open();
        Assert.False(VideoMark(wheel));

        Click(wheel, "Btn_start");
        SpinToTheEnd(wheel);
        var stored = _s.Stored();
        var ballFlags = UnlockList.Parse(stored.ballLockArr);
        var skyFlags = UnlockList.Parse(stored.skyBoxLockArr);
        Assert.True(ballFlags[0]);
        Assert.True(ballOwned ? skyFlags[wheelSky] : ballFlags[wheelBall]);
        // Two balls in both cases: the first one plus the wheel's, either just won or owned
        // beforehand. The skybox count rises to 2 only when the ball was already owned.
        Assert.Equal(2, ballFlags.Count(f => f));
        Assert.Equal(ballOwned ? 2 : 1, skyFlags.Count(f => f));
        Assert.True(Common.Instance.isNewProperty);
        Assert.False(ballOwned ? wheel.isGetSky : wheel.isGetBall);
        Assert.Equal(1000, stored.Coin);
        Assert.True(VideoMark(wheel));
    }

    [Fact]
    public void ACoinWinCountsUpToTheNewTotalWhichIsSavedBeforeTheButtonsComeBack()
    {
        var wheel = Open(2); // coin200
        Click(wheel, "Btn_start");
        // Neither a press nor Esc interrupts a spin.
        _s.Step();
        _s.World.Host.TapKey(Quenby.Platform.Input.Key.Escape);
        Assert.True(_s.Mgr.IsAvtiveUIctrl("UI_Turntable"));
        _s.RunFor(UI_Turntable_Ctrl.SpinSeconds + 0.05f);
        Assert.True(_s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        Assert.Equal(2, wheel.rewardIndex);

        var shown = new List<string>();
        while (!ButtonsShown(wheel))
        {
            // While the number on screen climbs, the store keeps the old 1000; the new total is
            // written by the time the buttons return.
            Assert.Equal(1000, _s.Stored().Coin);
            var text = Text(wheel, "Root_Coin/CoinNum");
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            _s.Step();
            Assert.True(shown.Count < 10 && wheel.OutTurntableNum == 1);
        }
        // The loop ends before it can read the final text, so that is added here. It may repeat
        // the last entry, hence the Distinct below.
        shown.Add(Text(wheel, "Root_Coin/CoinNum"));
        var numbers = shown.Distinct().Select(int.Parse).ToList();
        Assert.Equal(1000, numbers[0]);
        Assert.True(numbers.Count > 2, string.Join(" ", numbers));
        Assert.Equal(1200, numbers[^1]);
        // 200 coins are counted in five steps of 40, so a shown number lies a multiple of 40 above
        // 1000.
        Assert.All(numbers.Skip(1), n => Assert.Equal(0, (n - 1000) % 40));
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(1200, _s.Stored().Coin);
        Assert.Equal(UI_Turntable_Ctrl.NoReward, wheel.rewardIndex);
        Assert.Equal(0f, wheel.timeNum);
    }

    [Fact]
    public void ATableWithoutACoinSlotDoesNotSpin()
    {
        var wheel = Open();
        // Only the ball and skybox slots are kept. Neither is due on a first spin, and drawing
        // again until a coin slot comes up could not end, so the wheel has to refuse.
        wheel.awardConfig = wheel.awardConfig.Where(t => t.awardType is 1 or 2).ToList();
        // The slot count and the still-to-be-won flags are derived from the table and must be
        // brought up to date after it is swapped.
        wheel._roulerreRewardCount = wheel.awardConfig.Count;
        wheel.updateIsGet();
        Click(wheel, "Btn_start");
        _s.RunFor(0.5f);
        // The refused spin is not counted, and the free spin remains available.
        Assert.Equal((0, 0, false), (wheel.NoVideoNum, wheel.OutTurntableNum, wheel.isVideo));
        Assert.True(ButtonsShown(wheel));
    }
}
