/*
 * Plays the way through the shop in a running game: boot to the menu, open the shop, browse, buy
 * Ball_02 and leave with Escape. Buttons are pressed at their screen positions through Press, so
 * hit testing and the level's answer to each ball change are tested as well. The outcome is read
 * from the ball in the level, the active screens and the stored record.
 */
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.Screens;

public sealed class ShopRoadTests : GameRun
{
    // The whole game: the menu's Skins button, the level showing each browsed ball, a purchase,
    // and the way back with the bought ball in the level.
    [Fact]
    public void FromTheMenuTheShopShowsEachBallInTheLevelAndABoughtBallStays()
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse([]));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")));
        Host.RunFrames(2);
        var save = GameLocalMgr.Instance;
        // Enough for Ball_02, which costs 500 here: 600 before, 100 after.
        save.Coin = 600;
        var root = GameObject.FindByName("GameRoot")!.GetComponent<GameRootCtrl>()!;
        var closes = 0;
        EventMgr.Instance.AddListener(EventName.updateBall, (_, arg) => closes += Equals(arg, EventName.value_CloseBall) ? 1 : 0);

        var menu = UIMgr.Instance.GetViewByName("UI_Main")!;
        Press(GameScreens.Centre(menu, "Btn_shop"));
        var shop = Assert.IsType<UI_Shop_Ctrl>(UIMgr.Instance.GetViewByName("UI_Shop"));
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Shop"));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Main"));
        Host.RunFrames(2);

        Press(GameScreens.Centre(shop, "Btn_next"));
        Assert.StartsWith("Ball_02", root.FollowBall!.Name);
        Press(GameScreens.Centre(shop, "Btn_coinGet"));
        Assert.Equal(100, save.Coin);
        Assert.Equal(1, save.ballIndex);
        // Browsing on past the bought ball gives the exit something to undo: Ball_03 is in the
        // level while the saved index stays 1.
        Press(GameScreens.Centre(shop, "Btn_next"));
        Assert.StartsWith("Ball_03", root.FollowBall!.Name);

        Host.TapKey(Platform.Input.Key.Escape);
        Assert.Equal(1, closes);
        Assert.StartsWith("Ball_02", root.FollowBall!.Name);
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Main"));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Shop"));
        var stored = SaveData.BeJson(SettingMgr.Instance.GetString(save._SaveKey));
        Assert.Equal(100, stored.Coin);
        Assert.Equal(1, stored.ballIndex);
        Assert.StartsWith("True,True,False", stored.ballLockArr);
    }

    /// <summary>
    /// Press and release get a frame each, so the UI sees the pointer go down and then come up.
    /// </summary>
    private void Press(System.Numerics.Vector2 at)
    {
        Host.Pointer(at, true);
        Host.Step();
        Host.Pointer(at, false);
        Host.Step();
    }
}
