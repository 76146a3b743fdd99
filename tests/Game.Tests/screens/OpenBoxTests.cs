/*
 * Runs the treasure-box screen from arrival to the win screen, with simulated time and no drawing
 * checked by eye. Each test builds its own GameScreens and calls Arrive, which fills the save and
 * then shows the screen. Taps go straight to On_boxItem_Click, and RunFor moves the clock through
 * the reveal and the payout before the outcome is read. Results are compared on two sides: s.Save
 * is the live save, s.Stored() is what has been written out, and the two differ while a batch is
 * still counting in. Tests with a reward video must call StartPublisher before pressing its
 * button.
 */
using Quenby.Platform;
using Quenby.Platform.UI;
using Quenby.Publisher;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class OpenBoxTests
{
    // A box's shake takes 0.5 s and its award grows in 0.5 s more; the counter then pulses for 1 s.
    private const float Reveal = 1.05f;
    /// <summary>
    /// Five pulses of 0.2 s make 1 s; the remaining 0.1 s lets the steps after the last pulse save
    /// the coins and show the buttons.
    /// </summary>
    private const float Payout = 1.1f;

    /// <summary>
    /// The save is filled before the screen is shown because the coin counter and the key pictures
    /// are expected to match it on arrival. Writing it out as well makes Stored() start equal to
    /// Save, so a later difference comes from the screen alone.
    /// </summary>
    private static UI_OpenBox_Ctrl Arrive(GameScreens s, int coins = 100, int keys = 3)
    {
        s.Save.Coin = coins;
        s.Save.Key = keys;
        s.Save.SaveToLocal();
        return s.Show<UI_OpenBox_Ctrl>("UI_OpenBox");
    }

    private static string Award(UI_OpenBox_Ctrl box, int i) => $"BoxBg/Root_award/Award{i}/Coin/num";

    /// <summary>
    /// Relies on the children of Root_box standing in box order, so that child i is the button of
    /// Box{i}.
    /// </summary>
    private static Button BoxButton(UI_OpenBox_Ctrl box, int i) => box.Root_box!.Transform.GetChild(i).GameObject.GetComponent<Button>()!;

    private static bool Shown(UI_OpenBox_Ctrl box, string path) => box.view[path].ActiveSelf;

    [Fact]
    public void OnArrivalNineClosedBoxesHideTheirCoinAwardsAndTheKeysAreLit()
    {
        using var s = new GameScreens();
        var box = Arrive(s, coins: 340, keys: 3);

        Assert.Equal("340", Text(box, "Root_Coin/CoinNum"));
        for (int i = 0; i < UI_OpenBox_Ctrl.BoxCount; i++)
        {
            int award = box.awardArr[i];
            Assert.InRange(award, 10, 290);
            Assert.Equal(0, award % 10);
            Assert.Equal(award.ToString(), Text(box, Award(box, i)));
            Assert.Equal(UI_OpenBox_Ctrl.BoxClosePicture, Picture(box, $"BoxBg/Root_box/Box{i}"));
            Assert.True(BoxButton(box, i).Interactable);
            // An unopened award is hidden by a scale of zero, not by being switched off, so the
            // scale is what has to be read here.
            Assert.Equal(0f, box.Root_award!.Transform.GetChild(i).LocalScale.X);
            Assert.False(box.boxArr[i]);
        }
        // No box holds a ball on this arrival, which is why all nine awards can be checked as
        // coins above.
        Assert.Equal(UI_OpenBox_Ctrl.NoBallSlot, box.awardballIndex);
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(UI_Main_Ctrl.KeyOnPicture, Picture(box, $"BoxBg/Root_Key/Key{k}")));
        Assert.False(Shown(box, "Btn_VideoGet"));
        Assert.False(Shown(box, "Btn_close"));
    }

    [Fact]
    public void TheAwardsCoverTenToTwoHundredNinetyInStepsOfTen()
    {
        using var s = new GameScreens();
        var box = Arrive(s);
        // A fixed seed makes the draws the same on every run. Nine awards a round for 100 rounds
        // gives 900 draws over 29 possible values, enough to meet them all.
        box.random = new Random(7);
        var seen = new HashSet<int>();
        for (int round = 0; round < 100; round++)
        {
            box.updateAward();
            seen.UnionWith(box.awardArr);
        }
        // Sets are compared whole, so a missing 290 fails and so does a stray 0 or 300.
        Assert.Equal(Enumerable.Range(1, 29).Select(n => n * 10).ToHashSet(), seen);
    }

    // Taps in one batch: a box already opened and a fourth box spend nothing.
    [Theory]
    [InlineData(new[] { 4 }, 2, 1)]
    [InlineData(new[] { 4, 4 }, 2, 1)]
    [InlineData(new[] { 0, 1, 2 }, 0, 3)]
    [InlineData(new[] { 0, 1, 2, 3 }, 0, 3)]
    [InlineData(new[] { 8, 8, 7, 8, 6, 5 }, 0, 3)]
    public void EachNewBoxOfTheBatchSpendsOneKey(int[] taps, int keysLeft, int opened)
    {
        using var s = new GameScreens();
        var box = Arrive(s, keys: 3);
        s.World.Sounds.Clear();
        // Traced for 8, 8, 7, 8, 6, 5: the first 8, then 7 and 6 spend the three keys, the
        // repeated 8s do nothing, and 5 finds no key left.
        foreach (var i in taps) box.On_boxItem_Click(i);

        Assert.Equal(keysLeft, s.Save.Key);
        Assert.Equal(opened, box.boxArr.Count(b => b));
        Assert.Equal(opened, box.openNum);
        // The click sounds for every tap, including those that open nothing.
        Assert.Equal(taps.Length, s.World.Sounds.Count(n => n == SoundName.uiClick));
        Assert.Equal(3, s.Stored().Key); // saved with the batch's coins, not before
        // Keys go dark from the right: with two left, Key0 and Key1 stay lit and Key2 is off.
        for (int k = 0; k < 3; k++)
            Assert.Equal(k < keysLeft ? UI_Main_Ctrl.KeyOnPicture : UI_Main_Ctrl.KeyOffPicture, Picture(box, $"BoxBg/Root_Key/Key{k}"));
    }

    [Fact]
    public void ABatchRevealsItsAwardsThenCountsThemInAndSaves()
    {
        using var s = new GameScreens();
        var box = Arrive(s, coins: 100, keys: 3);
        // Set by hand before the first tap, replacing the random draw: 200 and 190 lie on either
        // side of the red limit, and the sum of 450 divides evenly into five pulses of 90.
        box.awardArr[0] = 200;
        box.awardArr[1] = 190;
        box.awardArr[2] = 60;
        box.On_boxItem_Click(0);
        box.On_boxItem_Click(1);
        box.On_boxItem_Click(2);

        s.RunFor(Reveal);
        Assert.Equal(UI_OpenBox_Ctrl.BoxOpenPicture, Picture(box, "BoxBg/Root_box/Box0"));
        Assert.Equal(1f, box.Root_award!.Transform.GetChild(0).LocalScale.X, 3);
        Assert.Equal(0f, box.Root_award.Transform.GetChild(3).LocalScale.X);
        Assert.Contains(SoundName.getSmallAward, s.World.Sounds);
        // 200 and more in red; 190 stays white.
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), box.view[Award(box, 0)].GetComponent<Text>()!.color);
        Assert.Equal(new Rgba(1f, 1f, 1f, 1f), box.view[Award(box, 1)].GetComponent<Text>()!.color);
        Assert.Equal(new Rgba(1f, 1f, 1f, 1f), box.view[Award(box, 2)].GetComponent<Text>()!.color);
        // While the batch counts in, the boxes left are shut and nothing can leave the screen.
        Assert.False(BoxButton(box, 5).Interactable);
        Assert.False(Shown(box, "Btn_close"));

        // Five pulses, a fifth of 450 each: 190, 280, 370, 460, 550.
        var steps = new List<string>();
        // Reveal ended 0.05 s into the count, so each reading falls just after a pulse has landed
        // and not on its edge.
        for (int k = 0; k < 5; k++)
        {
            s.RunFor(0.2f);
            steps.Add(Text(box, "Root_Coin/CoinNum"));
        }
        s.Step(2);
        Assert.Equal(["190", "280", "370", "460", "550"], steps);
        Assert.Equal(550, s.Stored().Coin);
        Assert.Equal(0, s.Stored().Key);
        Assert.Equal(0, box.outCoin);
        Assert.True(Shown(box, "Btn_VideoGet"));
        Assert.True(Shown(box, "Btn_close"));
    }

    [Fact]
    public void AWatchedVideoGivesThreeKeysForASecondBatchAndThenOnlyTheCloseButtonIsLeft()
    {
        using var s = new GameScreens();
        // A video of zero length is over by the next step, so the reward can be checked right
        // after the click.
        s.StartPublisher(videoSeconds: 0);
        var box = Arrive(s, coins: 0, keys: 3);
        foreach (var i in new[] { 0, 1, 2 }) box.On_boxItem_Click(i);
        s.RunFor(Reveal + Payout);
        int first = s.Stored().Coin;

        Click(box, "Btn_VideoGet");
        s.Step();
        Assert.Equal(3, s.Save.Key);
        // The three keys from the video are written out at once, unlike spent keys, which wait for
        // the batch's payout.
        Assert.Equal(3, s.Stored().Key);
        Assert.False(Shown(box, "Btn_VideoGet"));
        Assert.False(Shown(box, "Btn_close"));
        Assert.True(BoxButton(box, 5).Interactable);
        // openNum counts within a batch and starts again here, while outOpenNum and boxArr carry
        // on across both batches: hence 6 opened below, and box 0 still refused.
        Assert.Equal(0, box.openNum);

        box.On_boxItem_Click(0); // already open: nothing
        // Boxes 3, 4 and 5 use up the new keys; box 6 is one tap too many and must stay shut.
        foreach (var i in new[] { 3, 4, 5, 6 }) box.On_boxItem_Click(i);
        Assert.Equal(0, s.Save.Key);
        Assert.Equal(6, box.outOpenNum);
        Assert.False(box.boxArr[6]);

        // The close button comes with the sixth award, while the coins still count in; no second video.
        s.RunFor(Reveal + 0.1f);
        Assert.True(Shown(box, "Btn_close"));
        Assert.False(Shown(box, "Btn_VideoGet"));
        s.RunFor(Payout);
        Assert.Equal(first + box.awardArr[3] + box.awardArr[4] + box.awardArr[5], s.Stored().Coin);
        Assert.False(Shown(box, "Btn_VideoGet"));
        Assert.Equal(3, box.boxArr.Count(b => !b));
    }

    [Fact]
    public void AVideoClosedEarlyGivesNoKeysAndLeavesTheChoice()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 2);
        var box = Arrive(s, keys: 3);
        foreach (var i in new[] { 0, 1, 2 }) box.On_boxItem_Click(i);
        s.RunFor(Reveal + Payout);

        Click(box, "Btn_VideoGet");
        s.RunFor(0.5f);
        // Closes the two-second video after half a second, through the video's own button handler,
        // so it never reaches its end.
        KoUtils.instance!.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        s.Step(2);
        Assert.Equal(0, s.Save.Key);
        Assert.True(Shown(box, "Btn_VideoGet"));
        Assert.True(Shown(box, "Btn_close"));
        // The tip is looked for beneath the treasure box because it is shown as a child of that
        // screen.
        var tip = box.GetComponentInChildren<UI_Tips_Ctrl>();
        Assert.NotNull(tip);
        Assert.Equal(TipsEnum.textTips, tip.curType);
        Assert.Equal("播放完整激励视频才能获取到奖励！", tip.TipsText!.text);
    }

    [Fact]
    public void AVideoThatEndsAfterThePlayerLeftGivesNothing()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 1);
        var box = Arrive(s, keys: 3);
        foreach (var i in new[] { 0, 1, 2 }) box.On_boxItem_Click(i);
        s.RunFor(Reveal + Payout);
        Click(box, "Btn_VideoGet");
        Click(box, "Btn_close"); // Esc presses it while the video plays
        // Runs past the end of the one-second video, so its ending arrives when the win screen is
        // already up.
        s.RunFor(1.5f);
        Assert.Equal(0, s.Save.Key);
        Assert.Equal(0, s.Stored().Key);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameWin"));
    }

    [Fact]
    public void ClosingWhileTheLastBatchCountsInStillPaysItOnce()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 0);
        var box = Arrive(s, coins: 1000, keys: 3);
        foreach (var i in new[] { 0, 1, 2 }) box.On_boxItem_Click(i);
        s.RunFor(Reveal + Payout);
        Click(box, "Btn_VideoGet");
        s.Step();
        foreach (var i in new[] { 3, 4, 5 }) box.On_boxItem_Click(i);
        // Stops 0.35 s into the second count, when one pulse of five has landed and most of the
        // batch is still unpaid.
        s.RunFor(Reveal + 0.3f);
        // The first three awards are already saved; the next three must be paid in full however
        // far the counter has come.
        int expected = 1000 + box.awardArr.Take(6).Sum();

        Click(box, "Btn_close");
        // Read with no step in between: closing itself has to settle and save the rest, so that
        // the win screen opens on the full sum.
        Assert.Equal(expected, s.Stored().Coin);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_OpenBox"));
        var win = s.Mgr.GetViewByName("UI_GameWin")!;
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameWin"));
        Assert.Equal(expected.ToString(), Text(win, "Root_Coin/CoinNum"));
        // Long enough for the interrupted count to have finished, so a second payment would show
        // up here.
        s.RunFor(2f);
        Assert.Equal(expected, s.Stored().Coin);
    }

    [Fact]
    public void TheHighlightSwellsEachClosedBoxInTurnAndSkipsOpenedOnes()
    {
        using var s = new GameScreens();
        var box = Arrive(s, keys: 3);
        Assert.Equal(0, box.boxIndex);
        box.On_boxItem_Click(1);
        // A box swells for 0.2 s and shrinks for 0.2 s. Box 0 is therefore at 1.3 after 0.2 s and
        // back at 1 after 0.4 s, and the next closed box peaks at 0.6 s.
        s.RunFor(0.2f);
        Assert.Equal(1.3f, box.Root_box!.Transform.GetChild(0).LocalScale.X, 2);
        s.RunFor(0.2f);
        Assert.Equal(1f, box.Root_box.Transform.GetChild(0).LocalScale.X, 2);
        // Box 1 is open: the highlight goes on to box 2.
        s.RunFor(0.2f);
        Assert.Equal(2, box.boxIndex);
        Assert.Equal(1.3f, box.Root_box.Transform.GetChild(2).LocalScale.X, 2);
    }

    [Fact]
    public void ShowingAgainDrawsNewAwardsClosesEveryBoxAndGoesOnFromTheLastHighlight()
    {
        using var s = new GameScreens();
        var box = Arrive(s, keys: 3);
        s.RunFor(0.85f); // two boxes highlighted
        foreach (var i in new[] { 6, 7, 8 }) box.On_boxItem_Click(i);
        s.RunFor(Reveal + Payout);
        int stopped = box.boxIndex;
        // At 0.4 s a box, the 2.15 s just run would have carried the highlight at least five boxes
        // on; staying within 1 to 3 shows that it stopped once the keys were spent.
        Assert.InRange(stopped, 1, 3);
        Click(box, "Btn_close");
        box.random = new Random(3);
        // A copy, so that the comparison below still holds the old awards if the array is refilled
        // in place.
        var before = box.awardArr.ToArray();

        s.Save.Key = 3;
        s.Mgr.HideAllViews();
        // The same controller is shown again, so whatever the last visit left in its arrays,
        // pictures and counters has to be reset by showing it.
        s.Mgr.ShowUIView("UI_OpenBox", "");
        Assert.NotEqual(before, box.awardArr);
        Assert.All(box.boxArr, opened => Assert.False(opened));
        Assert.Equal(UI_OpenBox_Ctrl.BoxClosePicture, Picture(box, "BoxBg/Root_box/Box7"));
        Assert.True(BoxButton(box, 7).Interactable);
        Assert.False(Shown(box, "Btn_close"));
        Assert.Equal(0, box.outOpenNum);
        s.RunFor(0.2f);
        Assert.Equal(1.3f, box.Root_box!.Transform.GetChild(stopped).LocalScale.X, 2);
    }

    [Fact]
    public void WithoutAKeyNoBoxOpens()
    {
        using var s = new GameScreens();
        var box = Arrive(s, keys: 1);
        box.On_boxItem_Click(0);
        box.On_boxItem_Click(1);
        Assert.Equal(0, s.Save.Key);
        Assert.False(box.boxArr[1]);
        // The refused tap is not counted either, so the batch consists of one box.
        Assert.Equal(1, box.openNum);
    }

    [Fact]
    public void EscLeavesForTheWinScreenOnceTheBatchIsPaid()
    {
        using var s = new GameScreens();
        var box = Arrive(s, keys: 3);
        s.World.Host.TapKey(Platform.Input.Key.Escape); // no way out in the middle of a batch
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_OpenBox"));
        foreach (var i in new[] { 0, 1, 2 }) box.On_boxItem_Click(i);
        // The close button appears once the batch is paid, and from then on Esc works.
        s.RunFor(Reveal + Payout);
        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_OpenBox"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameWin"));
    }

    [Fact]
    public void ABoxHoldingTheBallUnlocksItKeepsTheOtherFlagsAndPaysNoCoins()
    {
        using var s = new GameScreens();
        s.Save.ballLockArr = "True,False,True,False";
        var box = Arrive(s, coins: 0, keys: 3);
        // Set after Arrive, since showing the screen resets the ball's slot. Box 4 now holds ball
        // 3, the last of the four flags.
        box.configIndex = 3;
        box.awardballIndex = 4;
        box.awardArr[4] = 0;
        box.On_boxItem_Click(4);
        // Only the fourth flag turns True; the False in second place must survive the rewrite. No
        // time has run, so the unlock is saved by the tap itself.
        Assert.Equal("True,False,True,True", s.Stored().ballLockArr);
        Assert.True(Common.Instance.isNewProperty);
        Assert.Equal(0, box.outCoin);
    }
}
