/*
 * Checks that the level named on the command line, or level 1 without one on an empty store, is
 * what both the save object and the root's level choice give after Start.
 */
namespace Quenby.Game.Tests.app;

public sealed class LevelOptionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public LevelOptionTests() => _world.UseShippedResources();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(new string[0], 1)]
    [InlineData(new[] { "--level", "4" }, 4)]
    public void TheGameStartsAtTheLevelTheCommandLineNames(string[] args, int expected)
    {
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(args));

        Assert.Equal(expected, GameLocalMgr.Instance.OutLevel);
        Assert.Equal(expected, GameRootCtrl.ChooseLevel());
    }
}
