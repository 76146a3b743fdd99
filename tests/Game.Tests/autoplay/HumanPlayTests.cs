using Xunit.Abstractions;

namespace Quenby.Game.Tests.autoplay;

/// <summary>
/// The first levels played from the start scene by the human-model players, as the bench plays
/// them: each play ends and says how. The levels are still being tuned, so this does not ask for
/// wins; the win rates are the bench's to measure ("human" section).
/// </summary>
public sealed class HumanPlayTests(ITestOutputHelper output) : GameRun
{
    private const int Lives = 5;
    private const float MaxSeconds = 300f;

    public static TheoryData<int, string> LevelsAndPlayers()
    {
        var rows = new TheoryData<int, string>();
        for (int level = 1; level <= 5; level++)
            foreach (var player in new[] { "human:casual", "human:skilled" })
                rows.Add(level, player);
        rows.Add(1, "human:casual:keys");
        rows.Add(1, "human:skilled:keys");
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelsAndPlayers))]
    public void APersonPlaysTheLevelToAnEndAndItIsReported(int level, string name)
    {
        var result = LevelTrial.Play(Host, level, AutoplayPlayer.Named(name)!, seed: 1, Lives, MaxSeconds);
        output.WriteLine($"Level{level}, {name}: {result}");

        Assert.NotEqual(TrialOutcome.NotStarted, result.Outcome);
        // The level's own course was played, from the menu press to the end.
        Assert.NotNull(Platform.Scene.GameObject.FindByName($"Level{level}"));
        Assert.True(result.Seconds > 1f);
        Assert.InRange(result.FurthestWaypoint, 0, result.Waypoints);
        switch (result.Outcome)
        {
            case TrialOutcome.Won:
                // The ball on the goal counts, and play stopped there.
                Assert.True(result.LivesUsed >= 1);
                Assert.False(Common.Instance.isGame);
                break;
            case TrialOutcome.Lost:
                // Every ball the run had, and those the reset points gave, were lost.
                Assert.True(result.LivesUsed >= Lives, $"lost after {result.LivesUsed} lives");
                Assert.Equal(0, GameLocalMgr.Instance.BallNum);
                break;
            default:
                Assert.True(result.Seconds >= MaxSeconds);
                break;
        }
    }

    [Fact]
    public void ACasualPlayerGetsWellIntoTheFirstLevel()
    {
        var result = LevelTrial.Play(Host, 1, AutoplayPlayer.Human(HumanSkill.Casual), seed: 2, Lives, MaxSeconds);
        output.WriteLine($"Level1, casual: {result}");
        Assert.True(result.BestProgress >= 0.5f, $"got no further than {result.BestProgress:0.00} of the progress bar");
    }
}
