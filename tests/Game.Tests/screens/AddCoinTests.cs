/*
 * Drives the coin popup by its buttons in a headless engine: a fully watched video sends coins
 * flying to the counter and pays 500. Each test goes through Open, which starts the publisher
 * layer, writes the starting balance and shows the popup; the test then clicks widgets by path and
 * advances frames. Results are read in three places: the counter's text, the live save and the
 * stored record. Video length and channel are static settings, so their order relative to Open
 * matters.
 */
using System.Numerics;
using Quenby.Platform.UI;
using Quenby.Publisher;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class AddCoinTests
{
    // The coins burst out and fly in within two seconds; the counter pulses for one of them.
    private const float FlyIn = 2.2f;

    /// <summary>
    /// Everything the popup reads must be in place before Show, so the channel and the balance come
    /// first. The video length is set to 0 here, so a test that needs a running video has to change
    /// it after this call.
    /// </summary>
    private static UI_AddCoin_Ctrl Open(GameScreens s, int coins, string channel = "")
    {
        s.StartPublisher(videoSeconds: 0);
        PlatUtils.native_channel = channel;
        s.Save.Coin = coins;
        s.Save.SaveToLocal();
        return s.Show<UI_AddCoin_Ctrl>("UI_AddCoin");
    }

    [Fact]
    public void AWatchedVideoCountsFiveHundredIntoTheCounterAndSavesIt()
    {
        using var s = new GameScreens();
        var popup = Open(s, 120);
        Assert.Equal("120", Text(popup, "Root_Coin/CoinNum"));
        Assert.Equal("500", Text(popup, "Bg/GetIcon/getNum"));

        Click(popup, "Bg/Btn_videoGet");
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        var shown = new List<string>();
        // Goes frame by frame rather than through RunFor so that no counter text is missed. A text
        // is recorded only when it differs from the last one, so 120 held for many frames gives
        // one entry.
        for (float t = 0; t < FlyIn; t += 1f / 60f)
        {
            s.Step();
            var now = Text(popup, "Root_Coin/CoinNum");
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
        }
        // The fly-in may land before the fifth pulse: the counter then jumps to the total.
        string[] steps = ["120", "220", "320", "420", "520", "620"];
        // Compares all but the last text. If the counter showed 120, 220, 320, 620, the first
        // three are matched here and the jump to 620 is checked below.
        Assert.Equal(steps.Take(shown.Count - 1), shown.Take(shown.Count - 1));
        Assert.Contains("220", shown);
        Assert.Equal("620", shown[^1]);
        Assert.Equal(620, s.Save.Coin);
        // Stored parses the record back from the settings store, so this holds only if the payment
        // was written out and not just kept in memory.
        Assert.Equal(620, s.Stored().Coin);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_AddCoin"));
        Assert.Equal(0f, popup.timeNum);
    }

    [Fact]
    public void TwoVideosInARowPayAThousand()
    {
        using var s = new GameScreens();
        var popup = Open(s, 0);
        Click(popup, "Bg/Btn_videoGet");
        Click(popup, "Bg/Btn_videoGet"); // while the first coins fly: not a second payout
        // Lets the first flight land; had the second click paid as well, the record would hold
        // 1000 here.
        s.RunFor(FlyIn);
        Assert.Equal(500, s.Stored().Coin);
        Click(popup, "Bg/Btn_videoGet");
        s.RunFor(FlyIn);
        Assert.Equal(1000, s.Stored().Coin);
        Assert.Equal("1000", Text(popup, "Root_Coin/CoinNum"));
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndATipSaysWhy()
    {
        using var s = new GameScreens();
        var popup = Open(s, 70);
        // Has to follow Open, which sets the length to 0 and would have the video watched at once.
        // With 2 seconds it is still running when it is closed half a second in.
        KoAdAgentDebug.rewardVideoSeconds = 2;
        Click(popup, "Bg/Btn_videoGet");
        s.RunFor(0.5f);
        KoUtils.instance!.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.Equal(70, s.Save.Coin);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        var tip = popup.GetComponentInChildren<UI_Tips_Ctrl>();
        Assert.NotNull(tip);
        Assert.Equal(TipsEnum.textTips, tip.curType);
        Assert.Equal("播放完整激励视频才能获取到奖励！", tip.TipsText!.text);
    }

    [Fact]
    public void AVideoThatEndsAfterThePopupClosedPaysNothing()
    {
        using var s = new GameScreens();
        var popup = Open(s, 70);
        KoAdAgentDebug.rewardVideoSeconds = 1;
        Click(popup, "Bg/Btn_videoGet");
        Click(popup, "Bg/Btn_close");
        // 1.5 seconds passes the end of the 1 second video, and FlyIn adds the time a flight and
        // its payment would need to show up.
        s.RunFor(1.5f + FlyIn);
        Assert.Equal(70, s.Save.Coin);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
    }

    [Fact]
    public void ClosingWhileTheCoinsFlyPaysThemOnce()
    {
        using var s = new GameScreens();
        // The menu is opened first so that its own counter can be checked once the popup closes
        // over it.
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        var popup = Open(s, 10);
        Click(popup, "Bg/Btn_videoGet");
        s.RunFor(0.3f);
        Click(popup, "Bg/Btn_close");
        // No frame runs between the click and this check, so closing itself pays 10 + 500 at once
        // instead of waiting for the coins.
        Assert.Equal(510, s.Stored().Coin);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));
        Assert.Equal("510", Text(menu, "Root_Coin/CoinNum"));
        // Runs past the moment the coins would have landed, to show that the flight does not pay a
        // second time.
        s.RunFor(FlyIn);
        Assert.Equal(510, s.Stored().Coin);
    }

    [Fact]
    public void ClosingOverTheMenuRefreshesItsCoins()
    {
        using var s = new GameScreens();
        s.Save.Coin = 40;
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        var popup = Open(s, 40);
        Click(popup, "Bg/Btn_videoGet");
        s.RunFor(FlyIn);
        // The payment is already made, yet the menu underneath keeps its old text until the popup
        // closes.
        Assert.Equal("40", Text(menu, "Root_Coin/CoinNum"));
        Click(popup, "Bg/Btn_close");
        Assert.Equal("540", Text(menu, "Root_Coin/CoinNum"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_AddCoin"));
        Assert.Equal(SoundName.uiClick, s.World.Sounds[^1]);
    }

    [Theory]
    [InlineData("oppo", 0f, 250f)]
    [InlineData("vivo", 0f, 40f)]
    [InlineData("", 0f, 40f)]
    public void OnlyTheOppoChannelMovesThePanel(string channel, float x, float y)
    {
        using var s = new GameScreens();
        try
        {
            var popup = Open(s, 0, channel);
            Assert.Equal(new Vector2(x, y), popup.view["Bg"].GetComponent<RectTransform>()!.AnchoredPosition);
        }
        finally
        {
            // The channel is static and GameScreens.Dispose does not reset it, so it is cleared
            // here even when the assertion fails.
            PlatUtils.native_channel = "";
        }
    }

    [Fact]
    public void ThePanelPopsInAndDestroyingThePopupPutsTheBannerBack()
    {
        using var s = new GameScreens();
        var popup = Open(s, 0);
        var panel = popup.view["Bg"].Transform;
        // Read before any frame has run: the panel opens at a fifth of its size and is at full
        // size within a quarter of a second.
        Assert.Equal(0.2f, panel.LocalScale.X, 3);
        s.RunFor(0.25f);
        Assert.Equal(1f, panel.LocalScale.X, 3);

        int banners = 0;
        // Listens only from here on, so that banner events sent while the popup opened are not
        // counted.
        EventMgr.Instance.AddListener(EventName.updateBanner, (_, _) => banners++);
        s.Mgr.DestroyView("UI_AddCoin");
        s.Step();
        Assert.Equal(1, banners);
    }
}
