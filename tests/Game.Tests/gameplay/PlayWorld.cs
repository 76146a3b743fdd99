using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.gameplay;

/// <summary>What play asked of the outside world, in order; packages come from builders the test gives.</summary>
internal sealed class RecordingPlayServices : IPlayServices
{
    public readonly Dictionary<string, Func<GameObject>> Assets = new(StringComparer.Ordinal);
    public readonly List<string> Sounds = new();
    public readonly List<(int Channel, string Clip, bool Loop)> Playing = new();
    public readonly List<int> Stopped = new();
    public readonly List<(int Channel, float Volume)> Volumes = new();
    public readonly List<TipsEnum> Tips = new();
    public readonly List<string> Screens = new();
    public readonly List<(string Name, Vector3 Position)> Particles = new();
    public readonly List<string> Skies = new();
    public readonly List<string> Prepared = new();
    public int StopAllCount;
    public float? FieldOfView;
    private int _next;

    public GameObject? NewFromPackage(string package, string asset) =>
        Assets.TryGetValue(package + "/" + asset, out var make) ? make() : null;

    public bool HasTemplate(string package, string asset) => Assets.ContainsKey(package + "/" + asset);

    public void UseSky(string package, string asset) => Skies.Add(package + "/" + asset);

    public void PrepareTemplate(string package, string asset) => Prepared.Add(package + "/" + asset);

    public int PlaySound(string clip, bool loop)
    {
        Sounds.Add(clip);
        int channel = _next;
        _next = (_next + 1) % 8;
        Playing.Add((channel, clip, loop));
        return channel;
    }

    public void StopSound(int channel) => Stopped.Add(channel);
    public void ChangeSoundVolume(int channel, float volume) => Volumes.Add((channel, volume));
    public void StopAllSounds() => StopAllCount++;
    public void ShowTip(TipsEnum kind) => Tips.Add(kind);
    public bool ShowScreen(string name)
    {
        Screens.Add(name);
        return true;
    }
    public void PlayParticles(GameObject effect) => Particles.Add((effect.Name, effect.Transform.Position));
    public void SetFieldOfView(GameObject camera, float degrees) => FieldOfView = degrees;
}

/// <summary>
/// A game world for play: recorded services, ball and skybox tables, a code-built game root, and
/// small code-built levels (a floor, the points of the level contract, a goal) served as package
/// "level". The frame is one physics step, so frames and steps line up.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    public const float Step = 0.02f;

    public const float BallRadius = PlayDemo.BallRadius;
    public const float BallFriction = PlayDemo.BallFriction;

    private readonly IPlayServices _servicesBefore = PlayServices.Current;

    public PlayWorld(int balls = 3, int skys = 2)
    {
        World = new GameWorld();
        World.Host.FrameSeconds = Step;
        World.Tables(balls, skys);
        PlayServices.Current = Services;
        for (int i = 1; i <= balls; i++)
        {
            string name = $"Item_{i}";
            Services.Assets["ball/" + name] = () => new GameObject(name);
        }
        Save.OutLevel = 1;
        Save.CurLevel = 1;
    }

    public GameWorld World { get; }
    public RecordingPlayServices Services { get; } = new();
    public GameLocalMgr Save => GameLocalMgr.Instance;
    public Common Common => Common.Instance;

    public GameRootCtrl? Root { get; private set; }
    public GameObject Ball => Root!.PlayerBall!.GameObject;
    public Rigidbody Body => Ball.GetComponent<Rigidbody>()!;
    public BallController Controller => Ball.GetComponent<BallController>()!;

    public void Frames(int n) => World.Host.RunFrames(n);
    public void Seconds(float s) => World.Host.RunFor(s);

    /// <summary>Serves "Level{n}" from <paramref name="build"/> (the default course when none is given).</summary>
    public void Level(int n, Action<GameObject>? build = null) =>
        Services.Assets[$"level/Level{n}"] = () => BuildLevel(n, build ?? (_ => { }));

    /// <summary>The game root with its children, <see cref="GameRootCtrl"/> on it, and one frame run so the level is in.</summary>
    public GameRootCtrl Start()
    {
        Root = PlayDemo.GameRootObject().AddComponent<GameRootCtrl>();
        Frames(1);
        return Root;
    }

    /// <summary>Play as the in-game screen starts it: reset points placed, <c>isGame</c> set.</summary>
    public void Play()
    {
        EventMgr.Instance.Emit(EventName.addLevelReset, null);
        Common.isGame = true;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 position, Vector3 size, string tag, bool trigger = false)
    {
        var go = Child(parent, name);
        go.Tag = tag;
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.Friction = BallFriction;
        return go;
    }

    /// <summary>Adds a "Route" node under <paramref name="level"/> with a waypoint at each of <paramref name="points"/>.</summary>
    public static void Route(GameObject level, params Vector3[] points)
    {
        var route = Child(level, "Route");
        for (int i = 0; i < points.Length; i++)
        {
            var point = Child(route, $"P{i}");
            point.Transform.LocalPosition = points[i];
            point.AddComponent<Quenby.Game.RoutePoint>();
        }
    }

    /// <summary>
    /// A straight course along +z: the start at the origin facing +z, a floor 8 wide from z −5 to
    /// 45 with its top at 0, the goal at z 40, death 10 below.
    /// </summary>
    private static GameObject BuildLevel(int n, Action<GameObject> build)
    {
        var level = new GameObject($"Level{n}");
        var points = Child(level, "PointRoot");
        Child(points, "Point_Start");
        Child(points, "UFO").Transform.LocalPosition = new Vector3(0f, 0f, 40f);
        Child(points, "Point_Die").Transform.LocalPosition = new Vector3(0f, -10f, 0f);
        Child(points, "CameraPoint").Transform.LocalPosition = new Vector3(0f, 6f, 30f);
        Child(level, "ResetRoot");
        Box(level, "Floor", new Vector3(0f, -0.5f, 20f), new Vector3(8f, 1f, 50f), CollisionName.path);
        build(level);
        return level;
    }

    public void Dispose()
    {
        PlayServices.Current = _servicesBefore;
        World.Dispose();
    }
}

internal static class PlayDriving
{
    /// <summary>Holds the pointer down and moves it by <paramref name="perFrame"/> pixels every frame for the given frames.</summary>
    public static void Drag(this PlayWorld play, Vector2 perFrame, int frames, Vector2? from = null)
    {
        var host = play.World.Host;
        var at = from ?? new Vector2(270f, 600f);
        // Rest on the start point first, so the press itself is no movement.
        host.Pointer(at, false);
        host.Step();
        host.Pointer(at, true);
        host.Step();
        for (int i = 0; i < frames; i++)
        {
            at += perFrame;
            host.Pointer(at, true);
            host.Step();
        }
        host.Pointer(at, false);
        host.Step();
    }
}
