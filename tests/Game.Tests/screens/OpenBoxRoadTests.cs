using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.Screens;

/// <summary>A won level with three keys: through the treasure box to the win screen and on to the next level.</summary>
public sealed class OpenBoxRoadTests : GameRun
{
    private void Press(Vector2 at)
    {
        Host.Pointer(at, true);
        Host.Step();
        Host.Pointer(at, false);
        Host.Step();
    }

    [Fact]
    public void AWinWithThreeKeysOpensTheBoxesThenTheWinScreenThenTheNextLevel()
    {
        // Developer mode: Space puts the ball on the goal.
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--dev"]));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")));
        var save = GameLocalMgr.Instance;
        save.Coin = 40;
        save.Key = 3;
        save.SaveToLocal();
        Host.RunFrames(2);
        var root = GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>();
        Assert.NotNull(root);
        Assert.Equal("Level1", root.CurrentLevel?.Name);

        Press(new Vector2(Application.ScreenWidth / 2f, Application.ScreenHeight * 0.55f));
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"));
        Host.TapKey(Platform.Input.Key.Space); // the ball onto the goal
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_OpenBox"), 6));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_GameWin"));
        var box = Assert.IsType<UI_OpenBox_Ctrl>(UIMgr.Instance.GetViewByName("UI_OpenBox"));

        // Three boxes, pressed with the pointer as a player would.
        Host.Step();
        foreach (var i in new[] { 0, 4, 8 }) Press(GameScreens.Centre(box, $"BoxBg/Root_box/Box{i}"));
        Assert.Equal(0, save.Key);
        int won = box.awardArr[0] + box.awardArr[4] + box.awardArr[8];
        Host.RunFor(2.2f);
        Assert.Equal(40 + won, save.Coin);
        Assert.True(box.view["Btn_close"].ActiveSelf);

        Press(GameScreens.Centre(box, "Btn_close"));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_OpenBox"));
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_GameWin"));
        var win = UIMgr.Instance.GetViewByName("UI_GameWin")!;
        Host.Step();
        Press(GameScreens.Centre(win, "Btn_Close"));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main"), 5));
        Host.RunFor(1.2f); // the level is rebuilt behind the menu's fade

        var stored = SaveData.BeJson(SettingMgr.Instance.GetString(save._SaveKey));
        Assert.Equal(2, stored.OutLevel);
        Assert.Equal(0, stored.Key);
        Assert.Equal(40 + won + UI_GameWin_Ctrl.BaseReward, stored.Coin);
        Assert.Equal("Level2", root.CurrentLevel?.Name);
    }
}
