/*
 * Holds the shipped ball, sky and wheel tables to the row counts, unlock types and awards listed
 * here, so an edit to a table that breaks one of them fails.
 */
namespace Quenby.Game.Tests.content;

public sealed class ShippedTablesTests : GameRun
{
    [Fact]
    public void TheShippedTablesHoldTheEconomyTheScreensExpect()
    {
        var balls = GameConfigDataBase.GetConfigDatas<balls>();
        Assert.True(balls.Count >= 10);
        // The first ball is left out; the remaining type 0 prices must already rise in table
        // order, though equal neighbours pass.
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
