using System.Numerics;
using System.Text.Json;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;
using Quenby.Platform.UI;
using Quenby.Publisher;
using Xunit.Abstractions;

namespace Quenby.Game.Tests.EndToEnd;

/// <summary>
/// The whole game from its start object, played headless with the pointer alone: loading, the
/// menu, a drag into play, the ball rolled by the autopilot through coins, a reset point and a key,
/// two falls onto the death surface (one with a spare ball, one without), a revive by video, the
/// win and its payouts on two levels, and the save record read back from the store file.
/// </summary>
/// <remarks>
/// The falls are reached by teleporting the ball's body just above the root's "DeadCollider"
/// (through <see cref="Rigidbody.Position"/>); it then lands on it as any falling ball does.
/// Every screen interaction is a pointer press at the middle of the widget, routed by the UI.
/// </remarks>
public sealed class RoadOfALevelTests : GameRun
{
    private const float PlaySeconds = 120f;

    private readonly ITestOutputHelper _output;
    private readonly List<string> _events = new();
    private readonly Player _player;
    private Autopilot? _pilot;
    private bool _piloting;

    public RoadOfALevelTests(ITestOutputHelper output)
    {
        _output = output;
        _player = new Player(Host);
        Host.BeforeFrame += _ =>
        {
            if (_piloting) _pilot!.Feed();
        };
    }

    public override void Dispose()
    {
        KoAdAgentDebug.rewardVideoSeconds = KoAdAgentDebug.DefaultRewardVideoSeconds;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    private static GameLocalMgr Save => GameLocalMgr.Instance;
    private static UIMgr Screens => UIMgr.Instance;
    private static GameRootCtrl Root => Player.Root;
    private static Rigidbody Ball => Root.PlayerBall!.GameObject.GetComponent<Rigidbody>()!;

    // The object's place: the body takes a move of its object at the next step.
    private static Vector3 BallAt => Root.PlayerBall!.Position;

    [Fact]
    public void FromTheLoadingScreenThroughTwoLevelsToTheSavedRecord()
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse([]));
        foreach (var name in new[] { EventName.addLevelReset, EventName.ballDie, EventName.updateResetBall, EventName.gameWin, EventName.gameRestarte })
            EventMgr.Instance.AddListener(name, (n, _) => _events.Add(n));
        _pilot = new Autopilot(Host.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight));

        Loading();
        Menu(expectedLevel: 1, expectedCoins: 0);
        Assert.Empty(_events); // the first showing rebuilds nothing

        // Level 1: a drag on the level starts play.
        _player.DragOnTheLevel();
        Assert.IsType<Procedure_MainGame>(ProcedureManager.Instance.CurrentProcedure);
        Assert.Equal([EventName.addLevelReset], _events);
        Assert.True(Screens.IsAvtiveUIctrl("UI_Game"));
        Assert.False(Screens.IsAvtiveUIctrl("UI_Main"));
        Assert.True(Common.Instance.isGame);
        Assert.Equal("1", Hud.Text_Level!.text);
        Assert.Equal(Enumerable.Repeat("NoReset", 5), SpareBallIcons());

        // The first coins lie before the reset point: by the time the ball takes it, some are paid.
        Pilot(() => Save.BallNum == 1, "the reset point");
        int coinsSoFar = Save.Coin;
        Assert.True(coinsSoFar >= 10 && coinsSoFar % 10 == 0, $"coins {coinsSoFar}");
        Assert.Equal(1, Stored().BallNum);
        Assert.True(Hud.SliderBar!.fillAmount > 0f);
        var checkpoint = Root._ballStartPos;
        Assert.True(checkpoint.Z > 15f, $"the checkpoint {checkpoint} moved to the reset point");

        // A fall with a spare ball: back at the checkpoint, one ball fewer, saved, play goes on.
        _events.Clear();
        FallOntoTheDeathSurface();
        Assert.Equal([EventName.ballDie, EventName.updateResetBall], _events);
        Assert.Equal(0, Save.BallNum);
        Assert.Equal(0, Stored().BallNum);
        Assert.True(Vector3.Distance(checkpoint, BallAt) < 1f, $"ball at {BallAt}, checkpoint {checkpoint}");
        Assert.True(Common.Instance.isGame);
        Assert.False(Screens.IsAvtiveUIctrl("UI_GameLose"));

        // On from the checkpoint to the key near the goal, past the reset point at the foot of the climb.
        Pilot(() => Save.Key == 1, "the key");
        Assert.Equal(1, Stored().Key);
        Assert.True(Save.Coin > coinsSoFar, "more coins lie between the reset point and the key");
        Assert.Equal(1, Save.BallNum);
        FallOntoTheDeathSurface();
        Assert.Equal(0, Save.BallNum);

        // A fall without one: the lose screen, the ball left falling, nothing taken.
        _events.Clear();
        FallOntoTheDeathSurface();
        Assert.Equal([EventName.ballDie], _events);
        Assert.True(Screens.IsAvtiveUIctrl("UI_GameLose"));
        Assert.True(Screens.IsAvtiveUIctrl("UI_Game"), "the HUD stays under the lose screen");
        Assert.False(Common.Instance.isGame);
        Assert.True(BallAt.Y < checkpoint.Y - 5f);
        Assert.Equal(0, Stored().BallNum);

        // The revive: a video watched to its end (the placeholder runs a second of real time).
        KoAdAgentDebug.rewardVideoSeconds = 1f;
        _events.Clear();
        _player.Press("UI_GameLose", "Btn_VideoGet");
        Assert.True(Screens.IsAvtiveUIctrl("UI_GameLose"), "nothing is granted before the video ends");
        Assert.Empty(_events);
        Assert.True(RunUntil(() => !Screens.IsAvtiveUIctrl("UI_GameLose"), 5));
        Assert.Equal([EventName.ballDie, EventName.updateResetBall], _events);
        Assert.Equal(4, Save.BallNum);
        Assert.Equal(4, Stored().BallNum);
        // At the last checkpoint taken: the one at the foot of the climb.
        Assert.True(Vector3.Distance(Root._ballStartPos, BallAt) < 1f && Root._ballStartPos.Z > checkpoint.Z, $"revived at {BallAt}");
        Assert.True(Common.Instance.isGame);
        Assert.Equal(4, SpareBallIcons().Count(p => p == "Ball_01"));

        // The win: the choreography, then the win screen with the base reward.
        var win = PlayToTheWinScreen();
        int coinsAtWin = Save.Coin;
        Assert.Equal("50", win.Text_getCoin!.text);
        Assert.Equal(coinsAtWin.ToString(), win.CoinNum!.text);
        _player.Press(win, "Btn_Close");
        Assert.Equal(2, Save.OutLevel);
        Assert.Equal(2, Stored().OutLevel); // saved as the close starts
        Assert.False(win.Btn_Close!.GameObject.ActiveSelf);
        BackAtTheMenu(expectedLevel: 2, expectedCoins: coinsAtWin + 50);
        Assert.Equal(coinsAtWin + 50, Stored().Coin);
        Assert.Equal("Level2", LevelName());
        Assert.Contains(EventName.gameRestarte, _events);

        // Level 2, with a pause on the way, and the multiplied payout through a video.
        _player.DragOnTheLevel();
        Assert.True(Common.Instance.isGame);
        Assert.Equal("2", Hud.Text_Level!.text);
        Pilot(() => Save.BallNum == 5, "level 2's reset point");
        Assert.Equal(5, Stored().BallNum);
        _player.Press(Hud, "Btn_pause");
        Assert.True(Screens.IsAvtiveUIctrl("UI_Pause"));
        Assert.Equal(0f, Time.TimeScale);
        var held = BallAt;
        Host.RunFor(0.5f);
        Assert.Equal(held, BallAt);
        _player.Press("UI_Pause", "Bg/Btn_continueGame");
        Assert.True(Screens.IsAvtiveUIctrl("UI_Game"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Common.Instance.isGame);

        KoAdAgentDebug.rewardVideoSeconds = 0f; // watched at once, while the arrow is still on ×5
        win = PlayToTheWinScreen();
        coinsAtWin = Save.Coin;
        _player.Press(win, "Btn_VideoGet");
        Assert.Equal(250, win.getCoinNum);
        Assert.Equal("250", win.Text_getCoin!.text);
        Assert.Equal(3, Stored().OutLevel);
        BackAtTheMenu(expectedLevel: 3, expectedCoins: coinsAtWin + 250);
        Assert.Equal("Level3", LevelName());

        // The record as the store file holds it, read by a second connection.
        SettingMgr.Instance.Save();
        using var store = KeyValueStore.Open(DataPaths.StoreFile);
        using var record = JsonDocument.Parse(store.GetString("Quenby"));
        var fields = record.RootElement.EnumerateObject().Select(m => (m.Name, Value: m.Value.ToString())).ToList();
        _output.WriteLine(record.RootElement.ToString());
        Assert.Equal(
            [
                ("DateVersions", "1"),
                ("Coin", (coinsAtWin + 250).ToString()),
                ("Key", "2"),
                ("BigBoxValue", "0"),
                ("BallNum", "5"),
                ("OutLevel", "3"),
                ("CurLevel", "1"),
                ("ballIndex", "0"),
                ("ballLockArr", "True," + string.Join(",", Enumerable.Repeat("False", 11))),
                ("skyBoxLockArr", "True," + string.Join(",", Enumerable.Repeat("False", 5))),
                ("skyboxIndex", "0"),
                ("isMusic", "True"),
                ("isSound", "True"),
                ("isShake", "True"),
                ("TurntableDay", "03/29/2022 15:57:12"),
                ("NoVideoNum", "0"),
                ("OutTurntableNum", "0"),
            ],
            fields);
    }

    private UI_Game_Ctrl Hud => Assert.IsType<UI_Game_Ctrl>(Screens.GetViewByName("UI_Game"));

    private static SaveData Stored() => SaveData.BeJson(SettingMgr.Instance.GetString(GameLocalMgr.Instance._SaveKey));

    private static string LevelName() => Root.CurrentLevel!.Name;

    private void Loading()
    {
        Host.Step();
        var loading = Assert.IsType<UI_Loading_Ctrl>(Screens.GetViewByName("UI_Loading"));
        Assert.True(loading.GameObject.ActiveInHierarchy);
        // The bar is capped by the share of packages opened; it is full when the screens go.
        float last = 0f;
        Assert.True(RunUntil(() =>
        {
            if (loading.IsDestroyed) return true;
            last = loading.fillAmount;
            return false;
        }, 20));
        Assert.True(last > 0.9f, $"the bar reached {last} before the screens went");
    }

    private void Menu(int expectedLevel, int expectedCoins)
    {
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_Main") && Root.CurrentLevel is not null, 10));
        var menu = Assert.IsType<UI_Main_Ctrl>(Screens.GetViewByName("UI_Main"));
        Host.RunFrames(2);
        Assert.Equal(expectedLevel.ToString(), menu.Text_CurLevel!.text);
        Assert.Equal(expectedCoins.ToString(), menu.CoinNum!.text);
        Assert.False(Common.Instance.isGame);
    }

    private void BackAtTheMenu(int expectedLevel, int expectedCoins)
    {
        // The coins fly in, the menu comes back and rebuilds the level behind its fade.
        _events.Clear();
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_Main"), 10), "the menu did not come back");
        Assert.Equal(expectedCoins, Save.Coin);
        Host.RunFor(1.2f);
        Assert.Equal([EventName.gameRestarte], _events.Where(e => e == EventName.gameRestarte));
        Menu(expectedLevel, expectedCoins);
    }

    /// <summary>Lets the autopilot drag the ball until <paramref name="reached"/>, within the level's time.</summary>
    private void Pilot(Func<bool> reached, string what)
    {
        _piloting = true;
        int frames = 0;
        while (!reached() && frames < PlaySeconds / Host.FrameSeconds)
        {
            Host.Step();
            frames++;
        }
        _piloting = false;
        Host.Pointer(Host.Input.PointerPosition, false);
        Host.Step();
        _output.WriteLine($"{what}: {frames * Host.FrameSeconds:0.0} s, ball {BallAt}, coins {Save.Coin}, keys {Save.Key}, balls {Save.BallNum}");
        Assert.True(reached(), $"{what} not reached in {PlaySeconds} s (waypoint {_pilot!.WaypointIndex} of {_pilot.WaypointCount}, ball {BallAt})");
    }

    private UI_GameWin_Ctrl PlayToTheWinScreen()
    {
        _events.Clear();
        Pilot(() => _events.Contains(EventName.gameWin), "the goal");
        Assert.False(Common.Instance.isGame);
        Assert.False(Screens.IsAvtiveUIctrl("UI_Game"));
        // 1.5 s to the goal, 1 s for the skin to rise, then the screen.
        Host.RunFor(2f);
        Assert.False(Screens.IsAvtiveUIctrl("UI_GameWin"));
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_GameWin"), 2));
        Host.Step();
        return Assert.IsType<UI_GameWin_Ctrl>(Screens.GetViewByName("UI_GameWin"));
    }

    /// <summary>Puts the ball's body just above the death surface and lets it land there.</summary>
    private void FallOntoTheDeathSurface()
    {
        var surface = Platform.Scene.GameObject.FindByName("DeadCollider")!.Transform.Position;
        Ball.Velocity = Vector3.Zero;
        Ball.Position = surface + new Vector3(0f, 1.5f, 0f);
        int before = _events.Count(e => e == EventName.ballDie);
        Assert.True(RunUntil(() => _events.Count(e => e == EventName.ballDie) > before, 5), "the ball never met the death surface");
        Host.Step();
    }

    private IEnumerable<string?> SpareBallIcons()
    {
        var icons = Hud.Root_Reset!.Transform;
        for (int i = 0; i < icons.ChildCount; i++) yield return icons.GetChild(i).GameObject.GetComponent<Image>()!.sprite?.Name;
    }
}
