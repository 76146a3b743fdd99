namespace Quenby.Game.Tests.app;

/// <summary>A run started at a chosen level plays from it without touching the player's stored progress.</summary>
public sealed class LevelOptionSaveTests : GameRun
{
    [Fact]
    public void ALevelRunPlaysItsLevelAndLeavesTheStoredRecordAsItWas()
    {
        var before = new SaveData();
        before.SetDefult();
        before.OutLevel = 7;
        before.Coin = 120;
        before.ballLockArr = "True,False";
        before.skyBoxLockArr = "True";
        string stored = SaveData.GetJson(before);
        SettingMgr.Instance.SetString(GameLocalMgr.Instance._SaveKey, stored);

        GameBoot.Start(Host.Engine, GameOptions.Parse(["--level", "2"]));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main") && Root()?.CurrentLevel is not null));
        Assert.Equal("Level2", Root()!.CurrentLevel!.Name);
        Assert.Equal(120, GameLocalMgr.Instance.Coin);

        // What play saves along the way (a coin and a key taken, a level won) stays in this run.
        var save = GameLocalMgr.Instance;
        save.Coin += 10;
        save.Key += 1;
        save.OutLevel += 1;
        save.SaveToLocal();
        SettingMgr.Instance.Save();

        Assert.Equal(3, save.OutLevel);
        Assert.Equal(stored, SettingMgr.Instance.GetString(save._SaveKey));
    }

    private static GameRootCtrl? Root() => Platform.Scene.GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>();
}
