/*
 * Checks how LaunchContent rebuilds the saved unlock lists, and that the shipped ball, sky and
 * wheel tables keep the shape asserted here. Both tests read the tables through
 * GameConfigDataBase, so the expected list lengths follow the tables.
 */
namespace Quenby.Game.Tests.content;

public sealed class LaunchContentTests : GameRun
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("True,True,True", null, true)]
    [InlineData(null, "True,True", true)]
    [InlineData("True,True", "False,True", false)]
    public void UnlockListsAreRebuiltTogetherWhenEitherIsMissing(string? ball, string? sky, bool rebuilt)
    {
        // The ref arguments may be overwritten, so copies are passed and the parameters stay for
        // comparison.
        string? ballLockArr = ball, skyBoxLockArr = sky;
        Assert.Equal(rebuilt, LaunchContent.RebuildUnlockLists(ref ballLockArr, ref skyBoxLockArr));
        // Two lists that are both present stay as they are, even when shorter than their tables.
        if (!rebuilt)
        {
            Assert.Equal((ball, sky), (ballLockArr, skyBoxLockArr));
            return;
        }
        int balls = GameConfigDataBase.GetConfigDatas<balls>().Count;
        int skies = GameConfigDataBase.GetConfigDatas<skys>().Count;
        // One entry per table row, the first unlocked: three rows would give "True,False,False".
        Assert.Equal("True" + string.Concat(Enumerable.Repeat(",False", balls - 1)), ballLockArr);
        Assert.Equal("True" + string.Concat(Enumerable.Repeat(",False", skies - 1)), skyBoxLockArr);
    }

    [Fact]
    public void TheShippedTablesHoldTheEconomyTheScreensExpect()
    {
        var balls = GameConfigDataBase.GetConfigDatas<balls>();
        Assert.True(balls.Count >= 10);
        // The first ball is left out; the other coin prices must not fall in table order, though
        // equal neighbours pass.
        var coinPrices = balls.Skip(1).Where(b => b.unlock_type == 0).Select(b => b.unlock_price).ToList();
        Assert.True(coinPrices.Count >= 5);
        Assert.Equal(coinPrices.Order(), coinPrices);
        Assert.Contains(balls, b => b.unlock_type == 1);
        Assert.Single(balls, b => b.unlock_type == 2);
        Assert.Single(balls, b => b.unlock_type == 3);

        var skies = GameConfigDataBase.GetConfigDatas<skys>();
        Assert.True(skies.Count >= 5);
        Assert.Single(skies, s => s.unlock_type == 2);

        var wheel = GameConfigDataBase.GetConfigDatas<Turntable>();
        Assert.Equal(8, wheel.Count);
        Assert.Single(wheel, t => t.awardType == 1);
        Assert.Single(wheel, t => t.awardType == 2);
        Assert.All(wheel.Where(t => t.awardType is not (1 or 2)), t => Assert.True(t.awardNum > 0));
    }
}
