using System.Numerics;
using Quenby.Platform.Runtime;

namespace Quenby.Game.Tests.autoplay;

/// <summary>The whole game from its start scene, played by the autopilot's pointer alone: menu press, play, win screen.</summary>
public sealed class AutopilotGameTests : GameRun
{
    public static TheoryData<int> ShippedLevels() =>
        new(Enumerable.Range(1, Directory.GetFiles(Path.Combine(RepoRoot, "content", "level"), "Level*.json").Length));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void FromTheMenuTheAutopilotWinsTheLevelAndTheWinScreenOpens(int level)
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        var pilot = new Autopilot(Host.Engine.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight));
        Host.BeforeFrame += _ => pilot.Feed();
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")));
        // Spare balls, as the level tests give: when the menu came up depends on how fast the
        // packages opened on their threads, so a hammer's swing may meet the ball once; a knock
        // costs a ball and play goes on from the checkpoint, as for a player.
        GameLocalMgr.Instance.BallNum = 3;
        var wins = 0;
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => wins++);

        float played = 0f;
        while (wins == 0 && played < 200f)
        {
            Host.Step();
            played += Host.FrameSeconds;
        }

        Assert.Equal(1, wins);
        // The level's own course, not a shipped one replayed in its place.
        Assert.NotNull(Platform.Scene.GameObject.FindByName($"Level{level}"));
        Assert.IsType<Procedure_MainGame>(ProcedureManager.Instance.CurrentProcedure);
        // The choreography of 1.5 s and 1 s ends on the win screen (no keys saved before: no treasure box).
        Host.RunFor(3f);
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_GameWin"));
    }
}
