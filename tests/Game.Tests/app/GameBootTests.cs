/*
 * Starts the game through GameBoot.Start with parsed options and checks which root objects,
 * languages and publisher state result. Each test has its own GameWorld, whose resources folder
 * starts empty, so a test that needs a file writes it before starting. Some results are read
 * straight after Start; others need frames stepped on the world's host first.
 */
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Publisher;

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
        // The language and the launch object are checked right after Start, but the procedure only
        // after one stepped frame.
        _world.Host.Step();
        Assert.IsType<Procedure_PreLoad>(ProcedureManager.Instance.CurrentProcedure);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnythingIsMade()
    {
        var error = Assert.Throws<ArgumentException>(() => GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", "nowhere"])));
        Assert.Equal("unknown scene \"nowhere\"", error.Message);
        Assert.Null(GameObject.FindByName("GameLanch"));
        Assert.Null(GameObject.FindByName("KoUtils"));
    }

    /// <summary>
    /// The last column is commonIsInit read right after Start, with no frame stepped: true for
    /// editor and android, false for wechat.
    /// </summary>
    [Theory]
    [InlineData("editor", PublisherHostKind.Editor, true)]
    [InlineData("android", PublisherHostKind.Android, true)]
    [InlineData("wechat", PublisherHostKind.Wechat, false)]
    public void ThePublisherLayerStartsBesideTheGameOnTheChosenHost(string host, PublisherHostKind kind, bool readyAtOnce)
    {
        WritePublisherConfig();
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--host", host, "--publisher-api", "http://127.0.0.1:1/"]));

        Assert.Same(KoUtils.instance, GameObject.FindByName("KoUtils")?.GetComponent<KoUtils>());
        Assert.Equal(kind, PlatUtils.Host);
        Assert.Equal(readyAtOnce, KoUtils.commonIsInit);
        Assert.NotNull(GameObject.FindByName("GameLanch"));
    }

    [Fact]
    public void TheAdsDemoShowsTheEditorBannerOnceTheQuietPeriodIsOverThenAVideoThatPays()
    {
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", GameBoot.AdsDemoScene]));

        Assert.Null(GameObject.FindByName("GameLanch"));
        // The waits follow on from each other: banner, then video, then toast. The
        // null-conditional keeps a wait going while there is no KoUtils instance yet.
        Assert.True(_world.Host.RunUntil(() => KoUtils.instance?.LiveBanner != null, 600));
        Assert.True(_world.Host.RunUntil(() => KoUtils.instance?.LiveRewardVideo != null, 60));
        // The toast is a text of the publisher's canvas, over the demo's screen.
        Assert.True(_world.Host.RunUntil(() => ToastText() == "获得奖励：+150金币", 600));
    }

    /// <summary>
    /// Null when the canvas, the message child or its text component is absent, so a wait comparing
    /// the result simply goes on.
    /// </summary>
    private static string? ToastText() =>
        GameObject.FindByName(PublisherCanvasUi.CanvasName)?.Find("KoMsg/KoMsgText")?.GetComponent<Quenby.Platform.UI.Text>()?.text;

    private void WritePublisherConfig()
    {
        const string variant = "{\"app_id\": \"quenby_test\", \"version\": \"1.0.0\"}";
        Directory.CreateDirectory(Path.Combine(_world.ResourcesFolder, "KoConfig"));
        File.WriteAllText(Path.Combine(_world.ResourcesFolder, "KoConfig", "configs.json"), "{\"wechat\": " + variant + ", \"test\": " + variant + "}");
    }
}
