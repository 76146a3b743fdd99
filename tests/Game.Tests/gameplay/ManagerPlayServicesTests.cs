/*
 * Plays a level through ManagerPlayServices with content read from real packages. The constructor
 * writes a small content tree to a temporary folder, packs it and points StreamingAssets at the
 * result; the test then rolls the ball into a coin and checks the tip, the sound and the coins in
 * the save. Services, sound output and package path are static state, so they are set before
 * Start, and Dispose resets the output and the path.
 */
using Quenby.Platform.Assets;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Quenby.Tools.Packer;

namespace Quenby.Game.Tests.gameplay;

/// <summary>Play on the real managers: level, skin and sky from packages, sounds on the effect ring, the tip toast.</summary>
public sealed class ManagerPlayServicesTests : IDisposable
{
    /// <summary>
    /// The floor box is 1 high and centred at -0.5, so its top lies at height 0, and its length of
    /// 50 runs from z -5 to 45, under both start and goal. The coin's trigger spans z 5.5 to 6.5,
    /// across the ball's path.
    /// </summary>
    private const string Level1 = """
        {"name": "Level1", "children": [
          {"name": "PointRoot", "children": [
            {"name": "Point_Start"},
            {"name": "UFO", "position": [0, 0, 40]},
            {"name": "Point_Die", "position": [0, -10, 0]},
            {"name": "CameraPoint", "position": [0, 6, 30]}]},
          {"name": "ResetRoot"},
          {"name": "Floor", "tag": "Collision_path", "position": [0, -0.5, 20],
           "components": [{"type": "BoxCollider", "size": [8, 1, 50]}]},
          {"name": "Obj_Coin", "position": [0, 0.5, 6],
           "components": [{"type": "BoxCollider", "size": [2, 1.5, 1], "isTrigger": true}, {"type": "Coin"}],
           "children": [{"name": "Coin"}]}]}
        """;

    private readonly PlayWorld _play = new(balls: 1, skys: 1);
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-play-packages").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before the
    /// test changes it.
    /// </summary>
    private readonly string _streamingBefore = StreamingAssets.Path;

    public ManagerPlayServicesTests()
    {
        // The level text names its components by type, such as BoxCollider and Coin, so both
        // assemblies must be registered before the level is built.
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
        SoundMgr.Output = new SilentSoundOutput();
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "packages.json"), """{"packages":[{"name":"level"},{"name":"ball"},{"name":"skybox"}]}""");
        Write(content, "level", "Level1.json", Level1);
        Write(content, "ball", "Item_1.json", """{"name": "Item_1"}""");
        Write(content, "skybox", "Item_1.json", """{"Name": "Dusk", "Kind": "Gradient"}""");
        ContentPacker.PackAll(content, Path.Combine(_dir, "StreamingAssets"));
        StreamingAssets.Path = Path.Combine(_dir, "StreamingAssets");
        _play.World.Resource("UGUI/UI_Prefabs/UI_Tips.json", File.ReadAllText(Path.Combine(GameWorld.RepoRoot, "resources/UGUI/UI_Prefabs/UI_Tips.json")));
        // Comes after the PlayWorld field has been built, so these are the services in place when
        // Start runs.
        PlayServices.Current = new ManagerPlayServices();
        UIMgr.Instance.init();
    }

    public void Dispose()
    {
        _play.Dispose();
        SoundMgr.Output = new AudioSoundOutput();
        StreamingAssets.Path = _streamingBefore;
        Directory.Delete(_dir, true);
    }

    private static void Write(string content, string package, string file, string text)
    {
        Directory.CreateDirectory(Path.Combine(content, package));
        File.WriteAllText(Path.Combine(content, package, file), text);
    }

    [Fact]
    public void ALevelFromThePackagePlaysWithItsCoinTipAndSound()
    {
        var root = _play.Start();

        Assert.Equal("Level1", root.CurrentLevel!.Name);
        Assert.Equal("Item_1", root.FollowBall!.Name);
        Assert.Equal("Dusk", RenderSettings.Skybox!.Name);

        var coin = root.CurrentLevel.Transform.Find("Obj_Coin")!.GameObject.GetComponent<Coin>()!;
        _play.Body.Velocity = new System.Numerics.Vector3(0f, 0f, 6f);
        // Stops at the frame in which the coin is eaten, or fails after 120, so the tip is looked
        // up right after the pickup.
        Assert.True(_play.World.Host.RunUntil(() => coin.isEat, 120));

        var tip = UIMgr.Instance.UIRoot!.GetComponentInChildren<UI_Tips_Ctrl>();
        Assert.NotNull(tip);
        Assert.Equal(TipsEnum.getCoin, tip.curType);
        Assert.Equal(1, SoundMgr.Instance.now_soundid);
        Assert.Equal(10, _play.Save.Coin);
    }
}
