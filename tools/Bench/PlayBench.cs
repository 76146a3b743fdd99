using System.Diagnostics;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Hosts;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// Level play headless: the game root, the ball under a steady circling drag, and a course of
/// floor tiles with hammers, moving platforms, cylinders, seesaws and coins, one fixed step per
/// frame. Whole frames are set against stepping the same physics world alone, in alternating
/// rounds of one run; the obstacles stand still while the world steps alone, since their motion
/// is game code.
/// </summary>
public sealed class PlayBench : IBenchSection
{
    private const float StepSeconds = 0.02f;
    private const int Columns = 12, Rows = 30;
    private const float Tile = 2f;
    private const int Episode = 250;

    public string Name => "play";

    public void Run(BenchTable table)
    {
        var dataBefore = DataPaths.DataDirectory;
        var servicesBefore = PlayServices.Current;
        var data = Directory.CreateTempSubdirectory("quenby-bench-play").FullName;
        DataPaths.DataDirectory = data;
        try
        {
            Measure(table);
        }
        finally
        {
            PlayServices.Current = servicesBefore;
            DataPaths.DataDirectory = dataBefore;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Measure(BenchTable table)
    {
        using var host = new HeadlessHost(frameSeconds: StepSeconds);
        // The built-in effects name the engine's components.
        ComponentRegistry.RegisterAssembly(typeof(HeadlessHost).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
        PlayServices.Current = new CourseServices();
        var save = GameLocalMgr.Instance;
        save.OutLevel = 1;
        save.ballIndex = 0;
        var root = PlayDemo.GameRootObject().AddComponent<GameRootCtrl>();
        host.Step();
        EventMgr.Instance.Emit(EventName.addLevelReset, null);
        Common.Instance.isGame = true;
        var ball = root.PlayerBall!.GameObject.GetComponent<Rigidbody>()!;
        var world = PhysicsWorld.Current;

        int frame = 0;
        void PlayFrame()
        {
            // A steady drag round a circle: the ball rolls round and the rig keeps turning after it.
            float a = frame * 0.05f;
            host.Pointer(new Vector2(270f + 80f * MathF.Cos(a), 480f + 80f * MathF.Sin(a)), true);
            if (++frame % Episode == 0)
            {
                ball.Teleport(root._ballStartPos, Quaternion.Identity);
                ball.Velocity = Vector3.Zero;
                ball.AngularVelocity = Vector3.Zero;
                Common.Instance.isGame = true;
            }
            host.Step();
        }
        void PhysicsAlone() => world.Step(StepSeconds);

        for (int i = 0; i < 2 * Episode; i++) PlayFrame();
        const int rounds = 31, perRound = 100;
        var playMs = new double[rounds];
        var aloneMs = new double[rounds];
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < perRound; i++) PlayFrame();
            playMs[r] = sw.Elapsed.TotalMilliseconds / perRound;
            sw.Restart();
            for (int i = 0; i < perRound; i++) PhysicsAlone();
            aloneMs[r] = sw.Elapsed.TotalMilliseconds / perRound;
        }
        Array.Sort(playMs);
        Array.Sort(aloneMs);
        double a = playMs[rounds / 2], b = aloneMs[rounds / 2];
        // Game code allocates nothing per frame; what remains is 112 bytes in the physics layer each
        // time the ball rolls onto a tile it has not touched for a while (a new contact pair).
        double bytes = BenchTable.BytesPerCall(PlayFrame, calls: 2000, warmupCalls: 10000);

        var components = new List<Component>();
        root.GameObject.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
            if (c is Hammer or MovingPlatform or Cylinder or Obj_QiaoQiaoBan or Coin) c.Enabled = false;
        double stillObstacles = BenchTable.MedianMs(PlayFrame, callsPerRound: perRound, rounds: 15, warmupCalls: 50);
        foreach (var c in components)
            if (c.GetType().Namespace == typeof(GameRootCtrl).Namespace) c.Enabled = false;
        double noGame = BenchTable.MedianMs(host.Step, callsPerRound: perRound, rounds: 15, warmupCalls: 50);

        table.Add(Name, "level play: ms per frame (game + physics)", a.ToString("0.0000"));
        table.Add(Name, "level play: ms per physics step alone (obstacles still)", b.ToString("0.0000"));
        table.Add(Name, "level play: frame / physics step alone", (a / b).ToString("0.000"));
        table.Add(Name, "level play: ms per frame, level objects off (ball and root on)", stillObstacles.ToString("0.0000"));
        table.Add(Name, "level play: ms per frame, every game component off", noGame.ToString("0.0000"));
        table.Add(Name, "level play: managed bytes per frame (steady)", bytes.ToString("0.0"), "0", bytes == 0);
        table.Add(Name, "level play: bodies", world.BodyCount.ToString());
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static GameObject Course()
    {
        var level = new GameObject("Level1");
        var points = Child(level, "PointRoot");
        Child(points, "Point_Start").Transform.LocalPosition = new Vector3(Columns, 0f, 4f);
        Child(points, "UFO").Transform.LocalPosition = new Vector3(Columns, 0f, Rows * Tile - 4f);
        Child(points, "Point_Die").Transform.LocalPosition = new Vector3(0f, -20f, 0f);
        Child(points, "CameraPoint").Transform.LocalPosition = new Vector3(Columns, 6f, Rows * Tile - 10f);
        Child(level, "ResetRoot");
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                var tile = Child(level, "Tile");
                tile.Tag = CollisionName.path;
                tile.Transform.LocalPosition = new Vector3(x * Tile + 1f, -0.25f, z * Tile + 1f);
                tile.AddComponent<BoxCollider>().Size = new Vector3(Tile, 0.5f, Tile);
            }
        for (int i = 0; i < 8; i++)
        {
            var hammer = Kinematic(level, "Hammer", new Vector3(4f + 2f * i, 3f, 12f + 5f * i), new Vector3(0.6f, 4f, 0.6f));
            var swing = hammer.AddComponent<Hammer>();
            swing.isCircle = i % 3 == 0;
        }
        for (int i = 0; i < 6; i++)
        {
            var platform = Kinematic(level, "MovingPlatform", new Vector3(2f + 3f * i, 0.4f, 8f + 8f * i), new Vector3(2f, 0.3f, 2f));
            var move = platform.AddComponent<MovingPlatform>();
            move.speed = 2f;
            move.stopTime = 1f;
            move.EndPosition = platform.Transform.Position + new Vector3(0f, 0f, 4f);
        }
        for (int i = 0; i < 4; i++)
        {
            var cylinder = Kinematic(level, "Cylinder", new Vector3(6f + 4f * i, 0.5f, 30f + 6f * i), new Vector3(1f, 1f, 3f));
            cylinder.AddComponent<Cylinder>().speed = 2f;
        }
        for (int i = 0; i < 4; i++)
        {
            var seesaw = Child(level, "Seesaw");
            seesaw.Transform.LocalPosition = new Vector3(4f + 5f * i, 0.3f, 50f);
            var board = Child(seesaw, "Board");
            board.Tag = CollisionName.path;
            board.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 1f);
            seesaw.AddComponent<Obj_QiaoQiaoBan>();
        }
        // Coins off the ball's circle spin every frame and stay.
        for (int i = 0; i < 12; i++)
        {
            var coin = Child(level, "Obj_Coin");
            coin.Transform.LocalPosition = new Vector3(1f + 2f * i, 0.5f, Rows * Tile - 2f);
            var box = coin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            Child(coin, "Coin");
            coin.AddComponent<Coin>();
        }
        return level;
    }

    private static GameObject Kinematic(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        var go = Child(parent, name);
        go.Tag = CollisionName.obstacle;
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<Rigidbody>().MotionType = MotionType.Kinematic;
        return go;
    }

    /// <summary>The course in place of the level package; a bare skin; everything else silent.</summary>
    private sealed class CourseServices : IPlayServices
    {
        public GameObject? NewFromPackage(string package, string asset) =>
            package == GameRootCtrl.LevelPackage ? Course() : new GameObject(asset);

        public void UseSky(string package, string asset) { }
        public int PlaySound(string clip, bool loop) => 0;
        public void StopSound(int channel) { }
        public void ChangeSoundVolume(int channel, float volume) { }
        public void StopAllSounds() { }
        public void ShowTip(TipsEnum kind) { }
        public bool ShowScreen(string name) => true;
        public void PlayParticles(GameObject effect) { }
        public void SetFieldOfView(GameObject camera, float degrees) { }
    }
}
