using Quenby.Platform;
using Quenby.Platform.UI;
using Quenby.Publisher;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class WinAndLoseTests
{
    // Each move of the arrow takes 0.5 s and the factor changes when it arrives: halfway through
    // each move the factor is still the one of the cell it left (3, 4, 3, 2, 1, 0, 1, 2, 3, …).
    [Theory]
    [InlineData(0.25f, 2, 5)]
    [InlineData(0.75f, 3, 3)]
    [InlineData(1.25f, 4, 2)]
    [InlineData(1.75f, 3, 3)]
    [InlineData(2.25f, 2, 5)]
    [InlineData(2.75f, 1, 3)]
    [InlineData(3.25f, 0, 2)]
    [InlineData(3.75f, 1, 3)]
    [InlineData(4.25f, 2, 5)]
    public void TheArrowPingPongsOverTheCellsAndLightsTheOneItReached(float seconds, int cell, int factor)
    {
        using var s = new GameScreens();
        s.Save.Coin = 10;
        var win = s.Show<UI_GameWin_Ctrl>("UI_GameWin");
        s.RunFor(seconds);

        Assert.Equal(factor, win.arrowsMultiple);
        // The big amount is what closing pays, however the arrow swings; the video button reads
        // what a video would pay now.
        Assert.Equal("50", Text(win, "Root_GetTips/Text_getCoin"));
        Assert.Equal((factor * 50).ToString(), Text(win, "Btn_VideoGet/Text_videoCoin"));
        var cells = win.Root_CoinMultiple!.Transform;
        for (int i = 0; i < 5; i++)
        {
            var colour = cells.GetChild(i).GameObject.GetComponent<Image>()!.color;
            Assert.Equal(i == cell ? 1f : 0.5f, colour.R, 3);
        }
    }

    [Fact]
    public void TheArrowStandsOverEachCellAtItsPlace()
    {
        using var s = new GameScreens();
        var win = s.Show<UI_GameWin_Ctrl>("UI_GameWin");
        Assert.Equal(0f, win.arrows!.Transform.LocalPosition.X);
        s.RunFor(0.5f);
        Assert.Equal(130f, win.arrows.Transform.LocalPosition.X, 2);
        s.RunFor(0.5f);
        Assert.Equal(260f, win.arrows.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void ClosingPaysFiftyAdvancesTheLevelAndReturnsToTheMenu()
    {
        using var s = new GameScreens();
        s.Save.Coin = 100;
        s.Save.OutLevel = 7;
        var win = s.Show<UI_GameWin_Ctrl>("UI_GameWin");
        Assert.Equal(["7", "8", "9", "10"], Enumerable.Range(0, 4).Select(k => Text(win, $"Root_LevelTips/Level{k}/num")));
        int returns = Common.Instance.skinTrialNum;

        s.RunFor(0.7f); // the arrow stands on ×3: closing still pays the 50 the screen reads
        Click(win, "Btn_Close");
        Assert.Equal("50", Text(win, "Root_GetTips/Text_getCoin"));
        // The level is saved at once; the coins when they have flown in.
        Assert.Equal(8, s.Stored().OutLevel);
        Assert.Equal(100, s.Stored().Coin);
        Assert.False(win.view["Btn_VideoGet"].ActiveSelf);
        Assert.False(win.view["Btn_Close"].ActiveSelf);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_CoinTween"));

        s.RunFor(2.2f);
        Assert.Equal(150, s.Save.Coin);
        Assert.Equal(150, s.Stored().Coin);
        Assert.Equal(8, s.Stored().OutLevel);
        Assert.Equal("150", Text(win, "Root_Coin/CoinNum"));
        Assert.Equal(returns + 1, Common.Instance.skinTrialNum);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_GameWin"));

        // Nothing pays twice afterwards.
        s.RunFor(2f);
        Assert.Equal(150, s.Stored().Coin);
    }

    // A video watched to its end multiplies the reward by the factor of the cell last reached.
    [Theory]
    [InlineData(0.2f, 250)]
    [InlineData(0.7f, 150)]
    [InlineData(1.2f, 100)]
    [InlineData(1.7f, 150)]
    public void AWatchedVideoPaysTheMultipliedReward(float wait, int reward)
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 0);
        s.Save.Coin = 1000;
        s.Save.OutLevel = 2;
        var win = s.Show<UI_GameWin_Ctrl>("UI_GameWin");
        s.RunFor(wait);
        Assert.Equal(reward.ToString(), Text(win, "Btn_VideoGet/Text_videoCoin"));
        Click(win, "Btn_VideoGet");
        s.Step();
        Assert.Equal(reward, win.getCoinNum);
        Assert.Equal(reward.ToString(), Text(win, "Root_GetTips/Text_getCoin"));
        Assert.Equal(3, s.Stored().OutLevel);
        s.RunFor(2.2f);
        Assert.Equal(1000 + reward, s.Stored().Coin);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
    }

    // Pressed on ×5, a 2 s video ends when the swing would have reached ×3: the press is what pays.
    // A video closed early sets the arrow swinging again.
    [Fact]
    public void TheFactorPressedOnIsThePaidOneHoweverLongTheVideo()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 2);
        s.Save.Coin = 1000;
        var win = s.Show<UI_GameWin_Ctrl>("UI_GameWin");
        s.RunFor(0.2f);
        Assert.Equal(5, win.arrowsMultiple);

        Click(win, "Btn_VideoGet");
        s.RunFor(0.5f);
        Assert.Equal(UI_GameWin_Ctrl.ArrowX(2), win.arrows!.Transform.LocalPosition.X, 2);
        KoUtils.instance!.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.Equal(5, win.arrowsMultiple);
        s.RunFor(0.6f);
        Assert.NotEqual(UI_GameWin_Ctrl.ArrowX(2), win.arrows.Transform.LocalPosition.X, 2);

        for (int frame = 0; frame < 300 && win.arrowsMultiple != 5; frame++) s.Step(); // back on the middle cell
        Assert.Equal(5, win.arrowsMultiple);
        Click(win, "Btn_VideoGet");
        s.RunFor(2.2f);
        Assert.Equal(250, win.getCoinNum);
        s.RunFor(2.2f);
        Assert.Equal(1250, s.Stored().Coin);
    }

    [Fact]
    public void ReviveComesOnlyAfterAVideoWatchedToItsEnd()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 2);
        s.Save.BallNum = 0;
        s.Show<UI_Game_Ctrl>("UI_Game");
        var lose = s.Show<UI_GameLose_Ctrl>("UI_GameLose");
        s.Events.Clear();

        // Closed early: nothing is paid, a tip tells why, the screen stays.
        Click(lose, "Btn_VideoGet");
        s.RunFor(0.5f);
        Assert.NotNull(KoUtils.instance!.LiveRewardVideo);
        KoUtils.instance.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.Equal(0, s.Save.BallNum);
        Assert.DoesNotContain(EventName.ballDie, s.Events);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
        var tip = lose.GetComponentInChildren<UI_Tips_Ctrl>();
        Assert.NotNull(tip);
        Assert.Equal("播放完整激励视频才能获取到奖励！", tip.TipsText!.text);

        // Watched to the end: five spare balls, saved, and the level revives the ball.
        Click(lose, "Btn_VideoGet");
        s.RunFor(1.5f);
        Assert.DoesNotContain(EventName.ballDie, s.Events);
        s.RunFor(0.7f);
        Assert.Equal(UI_GameLose_Ctrl.ReviveBalls, s.Stored().BallNum);
        Assert.Equal([EventName.ballDie], s.Events);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Game"));
    }

    // The placeholder video and the reason for no reward read in the player's language; the
    // Chinese game shows the reason exactly as the publisher layer gives it.
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "激励视频  2 秒", "播放完整激励视频才能获取到奖励！")]
    [InlineData(LanguageType.ChineseTraditional, "激勵影片  2 秒", "播放完整激勵影片才能獲得獎勵！")]
    [InlineData(LanguageType.English, "Rewarded video  2 s", "Watch to the end to get the reward!")]
    public void AVideoClosedEarlySaysWhyInTheChosenLanguage(LanguageType language, string caption, string reason)
    {
        using var s = new GameScreens();
        LocalizationMgr.Instance.Language = language;
        LocalizationMgr.Instance.LoadCSV();
        s.StartPublisher(videoSeconds: 2);
        var lose = s.Show<UI_GameLose_Ctrl>("UI_GameLose");

        Click(lose, "Btn_VideoGet");
        s.Step();
        var video = KoUtils.instance!.LiveRewardVideo!;
        Assert.Equal(caption, video.gameObject.Text);
        video.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.Equal(reason, lose.GetComponentInChildren<UI_Tips_Ctrl>()!.TipsText!.text);
    }

    [Fact]
    public void AVideoThatEndsAfterThePlayerLeftRevivesNothing()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 1);
        s.Save.BallNum = 0;
        var lose = s.Show<UI_GameLose_Ctrl>("UI_GameLose");
        Click(lose, "Btn_VideoGet");
        Click(lose, "Btn_Close"); // Esc presses it while the video plays
        s.RunFor(1.5f);
        Assert.Equal(0, s.Save.BallNum);
        Assert.DoesNotContain(EventName.ballDie, s.Events);
    }

    [Fact]
    public void ClosingTheLoseScreenReturnsToTheSameLevel()
    {
        using var s = new GameScreens();
        s.Save.BallNum = 0;
        s.Save.OutLevel = 5;
        int returns = Common.Instance.skinTrialNum;
        var lose = s.Show<UI_GameLose_Ctrl>("UI_GameLose");
        Click(lose, "Btn_Close");
        Assert.Equal(returns + 1, Common.Instance.skinTrialNum);
        Assert.Equal(0, s.Save.BallNum);
        Assert.Equal(5, s.Save.OutLevel);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
        Assert.Equal(SoundName.uiClick, s.World.Sounds[^1]);
    }
}
