/*
 * Tests the shop screen by clicking its widgets over a prepared save: browsing, what each ball
 * offers, buying, selecting, earning by video and leaving. Open writes the save before it shows
 * the shop, because a showing reads its state from there. Tests take over the returned world with
 * using, then compare the visible widgets, the stored record and the recorded "updateBall"
 * arguments. Indexes count from 0 and ball names from 1, so index 2 is Ball_03.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.UI;
using Quenby.Publisher;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

/// <summary>The skin shop over the shipped ball table (12 skins: coins, video, turntable, box).</summary>
public sealed class ShopTests
{
    private const int Skins = 12;
    /// <summary>
    /// Indexes into the ball table, one for each way of earning a skin other than with coins.
    /// </summary>
    private const int VideoBall = 4, TurntableBall = 10, BoxBall = 11;

    // The shop with the given owned skins (the rest locked) and the saved ball; "updateBall" arguments are recorded.
    private static (GameScreens s, UI_Shop_Ctrl shop, List<object?> balls) Open(int coins = 0, int saved = 0, params int[] owned)
    {
        var s = new GameScreens();
        var balls = new List<object?>();
        // Listening starts before the shop is shown, so anything sent while opening would be
        // recorded too. The browsing test expects a single entry after one click, which means
        // opening must send nothing.
        EventMgr.Instance.AddListener(EventName.updateBall, (_, arg) => balls.Add(arg));
        // The menu that comes back waits for its fade before it sends anything.
        Common.Instance.isOneMain = true;
        s.Save.Coin = coins;
        s.Save.ballIndex = saved;
        // Ball 0 is owned whatever the caller passes. For example, owned: 3 gives True, False,
        // False, True and then eight times False; -1 matches no index and adds nothing.
        s.Save.ballLockArr = UnlockList.Join(Enumerable.Range(0, Skins).Select(i => i == 0 || owned.Contains(i)).ToArray());
        s.Save.SaveToLocal();
        var shop = s.Show<UI_Shop_Ctrl>("UI_Shop");
        return (s, shop, balls);
    }

    /// <summary>
    /// Gathers the tips under the screen's own object, so a test can require that exactly one was
    /// raised.
    /// </summary>
    private static List<UI_Tips_Ctrl> Tips(UI_ctrl screen)
    {
        var tips = new List<UI_Tips_Ctrl>();
        screen.GameObject.GetComponentsInChildren(tips);
        return tips;
    }

    private static bool Shown(UI_ctrl screen, string path) => screen.view[path].ActiveSelf;

    /// <summary>
    /// Lists the visible offers in this fixed order, so equality with a one-element array proves
    /// both that the right one is shown and that the other three are hidden.
    /// </summary>
    private static string[] Offers(UI_Shop_Ctrl shop) =>
        new[] { "Btn_select", "Btn_coinGet", "Btn_videoGet", "Text_turntable" }.Where(p => Shown(shop, p)).ToArray();

    [Fact]
    public void TheShippedShopHasEveryWidgetAndItsPicture()
    {
        using var w = new ScreenWorld();
        var shop = Assert.IsType<UI_Shop_Ctrl>(w.ShowShipped("UI_Shop"));
        Assert.NotNull(shop.view["Btn_videoGet/Video"].GetComponent<Image>()!.sprite);
        Assert.True(shop.Btn_return!.Back);
    }

    /// <summary>
    /// The first two rows go over the ends of the table, from 0 back to 11 and from 11 on to 0; the
    /// others move by one.
    /// </summary>
    [Theory]
    [InlineData(0, "Btn_last", Skins - 1)]
    [InlineData(Skins - 1, "Btn_next", 0)]
    [InlineData(3, "Btn_last", 2)]
    [InlineData(3, "Btn_next", 4)]
    public void BrowsingGoesRoundTheTableAndShowsEachBallInTheLevel(int from, string button, int to)
    {
        var (s, shop, balls) = Open(saved: from, owned: from);
        // Open hands over a live world, and this using is what disposes of it.
        using var _ = s;
        Click(shop, button);
        Assert.Equal(to, shop.ballIndex);
        Assert.Equal([(object)to], balls);
        Assert.Equal(SoundName.uiClick, s.World.Sounds[^1]);
        Assert.Equal(from, s.Save.ballIndex); // browsing selects nothing
    }

    // What the browsed ball offers, by its state: (browsed, saved, owned, the one offer, its picture or price).
    [Theory]
    [InlineData(0, 0, -1, "Btn_select", "UGUI/UI_Images/Shop/Btn_selectOn/Image")]
    [InlineData(2, 0, 2, "Btn_select", "UGUI/UI_Images/Shop/Btn_selectOff/Image")]
    [InlineData(2, 0, -1, "Btn_coinGet", "800")]
    [InlineData(VideoBall, 0, -1, "Btn_videoGet", null)]
    [InlineData(TurntableBall, 0, -1, "Text_turntable", "UGUI/UI_Images/Shop/Text_turntable")]
    [InlineData(BoxBall, 0, -1, "Text_turntable", "UGUI/UI_Images/Shop/Text_turntable_Box")]
    [InlineData(TurntableBall, 0, TurntableBall, "Btn_select", "UGUI/UI_Images/Shop/Btn_selectOff/Image")]
    public void EachBallShowsOnlyItsOffer(int browsed, int saved, int owned, string offer, string? detail)
    {
        var (s, shop, _) = Open(saved: saved, owned: owned);
        using var __ = s;
        // Jumps straight to the ball. The field and the argument get the same index, so the
        // controller's state and its widgets agree.
        shop.ballIndex = browsed;
        shop.updateCurMessage(browsed);
        Assert.Equal([offer], Offers(shop));
        switch (offer)
        {
            case "Btn_select":
                // An owned ball can be selected only when it is not already the player's: browsed
                // 0 with saved 0 is disabled, browsed 2 with saved 0 is enabled.
                Assert.Equal(browsed != saved, shop.Btn_select!.Interactable);
                Assert.Equal(detail, Picture(shop, "Btn_select/Image"));
                break;
            case "Btn_coinGet":
                Assert.Equal(detail, Text(shop, "Btn_coinGet/price"));
                break;
            case "Text_turntable":
                Assert.Equal(detail, Picture(shop, "Text_turntable"));
                break;
        }
    }

    [Fact]
    public void EachShowingStartsAtThePlayersBallAndReadsTheSaveAfresh()
    {
        var (s, shop, _) = Open(coins: 30, saved: 0);
        using var __ = s;
        Common.Instance.isNewProperty = true;
        Click(shop, "Btn_next");
        Click(shop, "Btn_return");
        // Won elsewhere while the shop was closed.
        s.Save.ballLockArr = UnlockList.Join(Enumerable.Range(0, Skins).Select(i => i <= 1).ToArray());
        s.Save.ballIndex = 1;
        s.Save.Coin = 70;
        // Raised again right before the showing, so the check that follows passes only if the
        // showing itself clears it.
        Common.Instance.isNewProperty = true;
        s.Mgr.ShowUIView("UI_Shop", "");
        Assert.False(Common.Instance.isNewProperty);
        Assert.Equal(1, shop.ballIndex);
        Assert.Equal("70", Text(shop, "Root_Coin/CoinNum"));
        Assert.Equal(["Btn_select"], Offers(shop));
        Assert.False(shop.Btn_select!.Interactable);
    }

    // Buying at exactly the price and one coin short.
    [Theory]
    [InlineData(800, true)]
    [InlineData(799, false)]
    public void BuyingTakesThePriceOwnsAndSelectsTheBallOrSaysTheCoinsAreShort(int coins, bool bought)
    {
        var (s, shop, _) = Open(coins: coins, saved: 0);
        using var __ = s;
        Common.Instance.isSkinTrial = true;
        // Kept from before the clicks; when the coins are short, its JSON must equal that of the
        // record stored afterwards, so nothing saved may change.
        var before = s.Stored();
        Click(shop, "Btn_next");
        Click(shop, "Btn_next"); // Ball_03, 800 coins
        Click(shop, "Btn_coinGet");

        var tip = Assert.Single(Tips(shop));
        Assert.Equal(bought ? TipsEnum.yesGet : TipsEnum.noCoin, tip.curType);
        var stored = s.Stored();
        if (bought)
        {
            Assert.Equal(0, stored.Coin);
            Assert.Equal(2, stored.ballIndex);
            Assert.Equal("True,False,True,False,False,False,False,False,False,False,False,False", stored.ballLockArr);
            Assert.Equal("0", Text(shop, "Root_Coin/CoinNum"));
            Assert.Equal(["Btn_select"], Offers(shop));
            Assert.False(shop.Btn_select!.Interactable);
            Assert.True(Common.Instance.isSkinTrial); // buying does not end a trial
        }
        else
        {
            Assert.Equal(SaveData.GetJson(before), SaveData.GetJson(stored));
            Assert.Equal(["Btn_coinGet"], Offers(shop));
            // The controller's own list must stay locked as well as the stored one.
            Assert.False(shop.ballLockList[2]);
        }
    }

    [Fact]
    public void SelectingAnOwnedBallMakesItThePlayersAndEndsATrial()
    {
        var (s, shop, _) = Open(saved: 0, owned: 3);
        using var __ = s;
        Common.Instance.isSkinTrial = true;
        // One short of the owned ball, so a real click on Btn_next brings up ball 3 and its offer.
        shop.ballIndex = 2;
        Click(shop, "Btn_next");
        Assert.True(shop.Btn_select!.Interactable);
        Click(shop, "Btn_select");
        Assert.Equal(3, s.Stored().ballIndex);
        // Selecting by hand ends the trial, while buying leaves it running.
        Assert.False(Common.Instance.isSkinTrial);
        Assert.False(shop.Btn_select.Interactable);
        Assert.Equal("UGUI/UI_Images/Shop/Btn_selectOn/Image", Picture(shop, "Btn_select/Image"));
    }

    // Leaving after browsing away puts the player's ball back first; leaving at once only ends the preview.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingPutsThePlayersBallBackEndsThePreviewAndReturnsToTheMenu(bool browsed)
    {
        var (s, shop, balls) = Open(saved: 5, owned: 5);
        using var __ = s;
        if (browsed) Click(shop, "Btn_next");
        // Drops the event sent by browsing, so the list holds only what leaving sends.
        balls.Clear();
        s.World.Host.TapKey(Quenby.Platform.Input.Key.Escape); // Esc presses "Btn_return"
        // The order counts: the player's ball, 5, comes back first and the preview is closed after
        // it.
        object?[] expected = browsed ? [5, EventName.value_CloseBall] : [EventName.value_CloseBall];
        Assert.Equal(expected, balls);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Shop"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
    }

    [Fact]
    public void AVideoWatchedToItsEndGivesTheBall()
    {
        var (s, shop, _) = Open(saved: 0);
        using var __ = s;
        // A video of zero seconds needs no waiting, so the single step after the click is enough
        // for the reward.
        s.StartPublisher(videoSeconds: 0);
        shop.ballIndex = VideoBall - 1;
        Click(shop, "Btn_next");
        s.World.Sounds.Clear();
        Click(shop, "Btn_videoGet");
        s.Step();
        // One click and nothing more: the browsing click was cleared above, and the reward must
        // not add a sound.
        Assert.Equal([SoundName.uiClick], s.World.Sounds);
        var stored = s.Stored();
        Assert.Equal(VideoBall, stored.ballIndex);
        Assert.True(UnlockList.Parse(stored.ballLockArr)[VideoBall]);
        Assert.Equal(["Btn_select"], Offers(shop));
    }

    [Fact]
    public void AVideoClosedEarlyLeavesTheBallLockedAndSaysWhy()
    {
        var (s, shop, _) = Open(saved: 0);
        using var __ = s;
        s.StartPublisher(videoSeconds: 2);
        shop.ballIndex = VideoBall;
        shop.updateCurMessage(VideoBall);
        Click(shop, "Btn_videoGet");
        // Half a second into a two-second video, so closing it now counts as early.
        s.RunFor(0.5f);
        KoUtils.instance!.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.False(UnlockList.Parse(s.Stored().ballLockArr)[VideoBall]);
        Assert.Equal(["Btn_videoGet"], Offers(shop));
        var tip = Assert.Single(Tips(shop));
        Assert.Equal(TipsEnum.textTips, tip.curType);
        // Only the presence of a text is checked, which leaves its wording free to change.
        Assert.False(string.IsNullOrEmpty(tip.TipsText!.text));
    }

    [Fact]
    public void AVideoThatEndsAfterThePlayerLeftGivesNothing()
    {
        var (s, shop, _) = Open(saved: 0);
        using var __ = s;
        s.StartPublisher(videoSeconds: 1);
        shop.ballIndex = VideoBall;
        shop.updateCurMessage(VideoBall);
        Click(shop, "Btn_videoGet");
        Click(shop, "Btn_return");
        // Btn_return brought up the menu, so it is hidden before the shop is shown again.
        s.Mgr.HideUIView("UI_Main");
        s.Mgr.ShowUIView("UI_Shop", ""); // even back in the shop, that visit is over
        // The one-second video runs out while the shop is open again. The reward belongs to the
        // visit that asked for it, so the ball must stay locked and the saved index at 0.
        s.RunFor(1.5f);
        Assert.False(UnlockList.Parse(s.Stored().ballLockArr)[VideoBall]);
        Assert.Equal(0, s.Stored().ballIndex);
    }

    [Fact]
    public void TheMenusSkinsButtonOpensTheShopInPlaceOfTheMenu()
    {
        using var s = new GameScreens();
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        // The other tests show the shop directly; this one takes the menu's own button and checks
        // that the menu gives way.
        Click(menu, "Btn_shop");
        Assert.IsType<UI_Shop_Ctrl>(s.Mgr.GetViewByName("UI_Shop"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Shop"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Main"));
    }
}
