using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.app;

public sealed class GameBootTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheGameSceneIsOneObjectWithTheLaunchComponentAndTheOptionsLanguage()
    {
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--lang", "zh-CN"]));
        var launch = GameObject.FindByName("GameLanch");
        Assert.NotNull(launch);
        Assert.Same(GameLanch.GetInstance(), launch.GetComponent<GameLanch>());
        Assert.Equal("zh-CN", Application.SystemLanguage);
        Assert.Equal(LanguageType.ChineseSimplified, LocalizationMgr.Instance.Language);
        _world.Host.Step();
        Assert.IsType<Procedure_PreLoad>(ProcedureManager.Instance.CurrentProcedure);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnythingIsMade()
    {
        var error = Assert.Throws<ArgumentException>(() => GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", "nowhere"])));
        Assert.Equal("unknown scene \"nowhere\"", error.Message);
        Assert.Null(GameObject.FindByName("GameLanch"));
    }
}
