/*
 * Drives the skin-trial offer through its whole life: choosing a ball, selling it for coins,
 * lending it for a video, paying coins for a video, and closing at awkward moments. World writes a
 * known save and hooks the event recorder, Open then shows the screen, and the tests click buttons
 * and run frames before they look at the result. Results are read from the stored save, the
 * recorded events, the active screens and the toasts under the offer. The save has to be written
 * before the screen is shown, because the offer makes its pick on opening. Common, EventMgr and
 * KoUtils are reached through static instances, so tests that check a flag there first give it a
 * known value.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.UI;
using Quenby.Publisher;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

/// <summary>The skin-trial offer over the shipped ball table (coin skins at 1 to 3, 5, 6, 8, 9).</summary>
public sealed class SkinTrialTests
{
    private const int Skins = 12;
    private const int Offered = 3; // Ball_04, 1200 coins
    /// <summary>
    /// Index 0 is no coin skin; it is listed so that World marks the starting ball as owned.
    /// Indices 4, 7, 10 and 11 are left out and therefore stay locked, which lets the tests notice
    /// an offer of a skin that coins cannot buy.
    /// </summary>
    private static readonly int[] CoinSkins = [0, 1, 2, 3, 5, 6, 8, 9];

    // The offer with every coin skin owned except those given; events are recorded with their arguments.
    private static (GameScreens s, List<(string, object?)> events) World(int coins, params int[] locked)
    {
        var s = new GameScreens();
        var events = new List<(string, object?)>();
        // Both events go into one list, so a test can check their order as well as their
        // arguments.
        foreach (var name in new[] { EventName.updateBall, EventName.updateProperty })
            EventMgr.Instance.AddListener(name, (n, arg) => events.Add((n, arg)));
        // The menu that comes back waits for its fade before it sends anything.
        Common.Instance.isOneMain = true;
        s.Save.Coin = coins;
        s.Save.ballIndex = 0;
        // With locked = [3] the flags are true at 0, 1, 2, 5, 6, 8 and 9 and false at 3, 4, 7, 10
        // and 11, leaving ball 3 as the only one to offer.
        s.Save.ballLockArr = UnlockList.Join(Enumerable.Range(0, Skins).Select(i => CoinSkins.Contains(i) && !locked.Contains(i)).ToArray());
        // Tests compare later states with s.Stored(), so the starting state must already be in the
        // store.
        s.Save.SaveToLocal();
        return (s, events);
    }

    private static (GameScreens s, UI_SkinTrial_Ctrl offer, List<(string, object?)> events) Open(int coins, params int[] locked)
    {
        // With no argument just ball 3 is locked, which makes the random pick certain. An empty
        // list is replaced too, so a test that wants nothing left to offer has to call World
        // itself.
        var (s, events) = World(coins, locked.Length == 0 ? [Offered] : locked);
        return (s, s.Show<UI_SkinTrial_Ctrl>("UI_SkinTrial"), events);
    }

    /// <summary>
    /// Toasts are looked up below the given screen, so one shown elsewhere is not counted.
    /// </summary>
    private static List<UI_Tips_Ctrl> Tips(UI_ctrl screen)
    {
        var tips = new List<UI_Tips_Ctrl>();
        screen.GameObject.GetComponentsInChildren(tips);
        return tips;
    }

    [Fact]
    public void TheShippedOfferHasEveryWidgetAndItsPictures()
    {
        using var w = new ScreenWorld();
        var offer = Assert.IsType<UI_SkinTrial_Ctrl>(w.ShowShipped("UI_SkinTrial"));
        foreach (var path in new[] { "Title", "Btn_purchaseSkin/Image", "Btn_skinTrial/Image", "SkinBg/BallIcon" })
            Assert.NotNull(offer.view[path].GetComponent<Image>()!.sprite);
        Assert.True(offer.Btn_close!.Back);
    }

    [Fact]
    public void OnlyCoinSkinsThePlayerLacksAreOfferedEachAsLikely()
    {
        var (s, _) = World(0, locked: [1, 6, 9]);
        using var __ = s;
        var seen = new Dictionary<int, int>();
        var offer = s.Show<UI_SkinTrial_Ctrl>("UI_SkinTrial");
        // The fixed seed makes the 300 counted picks repeatable. The opening above made its pick
        // before the seed was set, and it is not counted.
        offer.random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            // The offer is hidden first so that the next show is a fresh opening with a new pick.
            s.Mgr.HideUIView("UI_SkinTrial");
            s.Mgr.ShowUIView("UI_SkinTrial", "");
            seen[offer.ballIndex] = seen.GetValueOrDefault(offer.ballIndex) + 1;
        }
        Assert.Equal([1, 6, 9], seen.Keys.Order());
        // Three skins over 300 openings give 100 each on average. The standard deviation is about
        // 8, so a margin of 30 passes an even draw and still catches a skewed one.
        Assert.All(seen.Values, n => Assert.InRange(n, 70, 130));
    }

    [Fact]
    public void WithNoCoinSkinLeftTheOfferClosesToTheMenu()
    {
        var (s, _) = World(0, locked: []);
        using var __ = s;
        // Capturing starts before the show, since the warning can be logged while the screen
        // opens.
        using var log = Log.Capture();
        s.Show<UI_SkinTrial_Ctrl>("UI_SkinTrial");
        s.Step(2);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_SkinTrial"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void TheBarShowsTheCoinsAgainstThePriceAndTooFewCoinsBuyNothing()
    {
        var (s, offer, events) = Open(300);
        using var __ = s;
        Assert.Equal(Offered, offer.ballIndex);
        Assert.Equal("300/1200", Text(offer, "Slider_progress/TextBar"));
        Assert.Equal("UGUI/UI_Images/Icon_Ball/Ball_04", Picture(offer, "SkinBg/BallIcon"));
        // The text is right at once, but the bar takes time to reach 300/1200 = 0.25, so it is
        // read only after 0.6 s.
        s.RunFor(0.6f);
        Assert.Equal(0.25f, offer.Slider_progress!.value, 3);

        // The whole save is compared as JSON, so a change to any saved field fails the test, not
        // just one to the coins.
        var before = SaveData.GetJson(s.Stored());
        Click(offer, "Btn_purchaseSkin");
        Assert.Equal(TipsEnum.noCoin, Assert.Single(Tips(offer)).curType);
        Assert.Equal(before, SaveData.GetJson(s.Stored()));
        Assert.Empty(events);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_SkinTrial"));
    }

    [Fact]
    public void BuyingAtExactlyThePriceOwnsAndSelectsTheBallAndReturnsToTheMenu()
    {
        // 1200 coins against a price of 1200 is the boundary: the purchase must go through and
        // leave exactly 0.
        var (s, offer, events) = Open(1200);
        using var __ = s;
        Click(offer, "Btn_purchaseSkin");
        var stored = s.Stored();
        Assert.Equal(0, stored.Coin);
        Assert.Equal(Offered, stored.ballIndex);
        Assert.True(UnlockList.Parse(stored.ballLockArr)[Offered]);
        // The comparison is ordered: the new ball is announced first, then the changed coins, and
        // nothing else is sent.
        Assert.Equal([(EventName.updateBall, (object?)Offered), (EventName.updateProperty, null)], events);
        Assert.Equal(SoundName.uiClick, s.World.Sounds[^1]);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_SkinTrial"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
    }

    [Fact]
    public void TheCoinVideoCountsUpAThousandCoinsIntoTheBarAndSavesThem()
    {
        var (s, offer, events) = Open(300);
        using var __ = s;
        s.StartPublisher(videoSeconds: 0);
        s.RunFor(0.6f);
        Click(offer, "Btn_addCoin");
        var shown = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            s.Step();
            var text = Text(offer, "Slider_progress/TextBar");
            // Only changes of the text are kept, so the list holds the steps of the count and not
            // one entry per frame.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        // The 1000 coins arrive in five steps of 200. The last step passes the price, and the bar
        // then stays full at 1 instead of showing 1300/1200.
        Assert.Equal(["300/1200", "500/1200", "700/1200", "900/1200", "1100/1200", "1300/1200"], shown);
        Assert.Equal(1300, s.Stored().Coin);
        Assert.Equal(1f, offer.Slider_progress!.value, 3);
        Assert.Equal(0f, offer.timeNum);
        Assert.Contains((EventName.updateProperty, null), events);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_SkinTrial"));
    }

    [Fact]
    public void ATrialVideoPlaysTheNextLevelWithTheBallWithoutSavingIt()
    {
        // No coins at all, which shows that a trial does not depend on the price.
        var (s, offer, events) = Open(0);
        using var __ = s;
        s.StartPublisher(videoSeconds: 0);
        var before = SaveData.GetJson(s.Stored());
        Click(offer, "Btn_skinTrial");
        s.RunFor(1.5f); // the menu's fade has ended
        Assert.True(Common.Instance.isSkinTrial);
        Assert.Equal(Offered, Common.Instance.curSkinTrialIndex);
        // The menu does not send the player's own ball back while the trial runs.
        Assert.Equal([(EventName.updateBall, (object?)Offered)], events.Where(e => e.Item1 == EventName.updateBall));
        // The borrowed ball is held in Common alone; the save still names the player's own ball
        // and keeps ball 3 locked.
        Assert.Equal(before, SaveData.GetJson(s.Stored()));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_SkinTrial"));
    }

    [Theory]
    [InlineData("Btn_skinTrial")]
    [InlineData("Btn_addCoin")]
    public void AVideoClosedEarlyChangesNothingAndSaysWhy(string button)
    {
        var (s, offer, events) = Open(300);
        using var __ = s;
        // Set explicitly so that the check for false below does not depend on what the shared
        // instance held before.
        Common.Instance.isSkinTrial = false;
        s.StartPublisher(videoSeconds: 2);
        var before = SaveData.GetJson(s.Stored());
        Click(offer, button);
        s.RunFor(0.5f);
        // Presses the close button of the video itself, half a second into its two seconds, so no
        // reward is due.
        KoUtils.instance!.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.Equal(before, SaveData.GetJson(s.Stored()));
        Assert.False(Common.Instance.isSkinTrial);
        Assert.Empty(events);
        Assert.Equal(TipsEnum.textTips, Assert.Single(Tips(offer)).curType);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_SkinTrial"));
    }

    [Theory]
    [InlineData("Btn_skinTrial")]
    [InlineData("Btn_addCoin")]
    public void AVideoThatEndsAfterThePlayerClosedTheOfferGivesNothing(string button)
    {
        var (s, offer, events) = Open(300);
        using var __ = s;
        Common.Instance.isSkinTrial = false;
        s.StartPublisher(videoSeconds: 1);
        Click(offer, button);
        Click(offer, "Btn_close"); // Esc presses it while the video plays
        s.RunFor(4f); // past the video's end and any coin flight
        Assert.Equal(300, s.Stored().Coin);
        Assert.False(Common.Instance.isSkinTrial);
        // An updateBall event alone is allowed, because the returning menu may announce the
        // player's own ball 0. What must not appear is ball 3 or a change of coins.
        Assert.DoesNotContain(events, e => e.Item1 == EventName.updateProperty || Equals(e.Item2, Offered));
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    [InlineData(1.5f)]
    public void LeavingWhileTheCoinsFlyPaysThemAndLeavesTheMenuUsable(float closeAfter)
    {
        var (s, offer, _) = Open(300);
        using var __ = s;
        s.StartPublisher(videoSeconds: 0);
        // The coin screen is opened ahead of the click just to seed its random. The leaving times
        // of 0.9, 1.2 and 1.5 s then all fall before the last landing.
        s.Show<UI_CoinTween_Ctrl>("UI_CoinTween").random = new Random(9); // the last coin lands 1.7 s after the video
        Click(offer, "Btn_addCoin");
        s.RunFor(closeAfter);
        Click(offer, "Btn_close");
        var menu = Assert.IsType<UI_Main_Ctrl>(s.Mgr.GetViewByName("UI_Main"));
        s.RunFor(3f);

        Assert.Equal(1300, s.Stored().Coin);
        // The menu's fade behind which the level is rebuilt has run to its end: no mask covers the screen.
        Assert.False(menu.Mask!.GameObject.ActiveSelf);
        Assert.Contains(EventName.gameRestarte, s.Events);
    }

    [Theory]
    [InlineData(0.1f)] // while the first coins burst out
    [InlineData(0.9f)] // while they fly to the bar
    public void EveryCoinVideoWatchedPaysAlsoOneWatchedWhileEarlierCoinsFly(float secondAfter)
    {
        var (s, offer, _) = Open(300);
        using var __ = s;
        s.StartPublisher(videoSeconds: 0.5f); // ends before the first coins have landed
        s.Show<UI_CoinTween_Ctrl>("UI_CoinTween").random = new Random(9);
        Click(offer, "Btn_addCoin");
        // 0.55 s covers the half-second video with a small margin, so secondAfter counts from
        // about the start of the coin flight.
        s.RunFor(0.55f + secondAfter);

        Click(offer, "Btn_addCoin");
        // The second press may or may not start a video, and both are accepted. The rule is that a
        // started one pays: one video ends at 1300 coins, two at 2300.
        int watched = KoUtils.instance!.LiveRewardVideo is null ? 1 : 2;
        s.RunFor(4f);

        Assert.Equal(300 + watched * UI_SkinTrial_Ctrl.VideoCoins, s.Stored().Coin);
        Assert.Equal(s.Stored().Coin + "/1200", Text(offer, "Slider_progress/TextBar"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
    }

    [Fact]
    public void TheIconSpinsADegreeAFrameAndBobsUpThenDown()
    {
        var (s, offer, _) = Open(0);
        using var __ = s;
        var icon = offer.BallIcon!.Transform;
        float startY = icon.LocalPosition.Y;
        float highest = float.MinValue, lowest = float.MaxValue;
        for (int frame = 0; frame < 240; frame++)
        {
            s.Step();
            float y = icon.LocalPosition.Y - startY;
            // The first 120 frames are searched for the peak and the last 120 for the trough,
            // which also proves that the icon goes up before it goes down.
            if (frame < 120) highest = MathF.Max(highest, y);
            else lowest = MathF.Min(lowest, y);
        }
        // 240 frames at one degree each give 240. Adding 360 before the remainder turns a negative
        // reading such as -120 into the same 240.
        Assert.Equal(240f % 360f, (icon.LocalEulerAngles.Z + 360f) % 360f, 1);
        Assert.InRange(highest, 5f, 30.01f);
        Assert.InRange(lowest, -30.01f, -5f);
    }
}
