namespace Quenby.Game.Tests.EndToEnd;

/// <summary>
/// Wherever the road of a level leads on to another screen (the shop, the skin trial, the
/// treasure box), the player is left on a screen to go on from, never on none, also in a build
/// that lacks that screen.
/// </summary>
public sealed class NoDeadEndTests : GameRun
{
    private readonly Player _player;

    public NoDeadEndTests() => _player = new Player(Host);

    private static UIMgr Screens => UIMgr.Instance;

    private void ToTheMenu()
    {
        // Developer mode: Space puts the ball on the goal.
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--dev"]));
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_Main") && Player.Root.CurrentLevel is not null));
        Host.RunFrames(2);
    }

    private static bool Shown(params string[] names) => names.Any(Screens.IsAvtiveUIctrl);

    [Fact]
    public void TheSkinsButtonLeavesAScreenShown()
    {
        ToTheMenu();

        _player.Press("UI_Main", "Btn_shop");

        Assert.True(Shown("UI_Main", "UI_Shop"));
    }

    [Fact]
    public void TheFourthReturnToTheMenuLeavesAScreenToPlayFrom()
    {
        ToTheMenu();
        for (int round = 1; round <= 4; round++)
        {
            _player.DragOnTheLevel();
            Assert.True(Screens.IsAvtiveUIctrl("UI_Game"), $"round {round}: play did not start");
            _player.Press("UI_Game", "Btn_pause");
            _player.Press("UI_Pause", "Bg/Btn_returnMain");
            Host.RunFor(1.2f);
        }

        Assert.True(Shown("UI_Main", "UI_SkinTrial"));
    }

    [Fact]
    public void AWinWithThreeKeysLeadsToAScreenThatPays()
    {
        ToTheMenu();
        _player.DragOnTheLevel();
        GameLocalMgr.Instance.Key = 3;

        Host.TapKey(Platform.Input.Key.Space); // the ball onto the goal
        Assert.True(RunUntil(() => !Common.Instance.isGame, 2));
        Host.RunFor(3f);

        Assert.True(Shown("UI_GameWin", "UI_OpenBox"));
    }
}
