using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A course to play the ball on before the level packages exist: the game root laid out as its
/// template will be, a straight run with a coin, a key, a reset point, a hammer, a moving
/// platform, a rotating cylinder, a seesaw and a spring, then a boost pad, a turning disc, falling
/// tiles and a lift up to the goal at the far end. Drag with
/// the mouse to roll; the ball starts with a push so an unattended run shows it moving.
/// </summary>
/// <remarks>
/// The ball's body is tuned for the 0.02 s step with the controller's torque and force scales:
/// see <see cref="BallMass"/> and the values next to it.
/// </remarks>
public static partial class PlayDemo
{
    public const string SceneName = "play-demo";

    // The physics ball, as in the template "GameRoot". At 250 kg the air force of 3000 N is a
    // little more than gravity, so a hop over a bump under a held drag is no rocket, and a
    // stroke of the finger (350 pixels in 0.3 s) takes the ball from rest to about 3 m/s, three
    // strokes to 6.5 and six to 8.6; released, it rolls on for about 11 metres, and a sideways
    // flick of 150 pixels moves it about 1.3 metres across before it runs straight again.
    public const float BallRadius = 0.5f;
    public const float BallMass = 250f;
    public const float BallDrag = 0.4f;
    public const float BallAngularDrag = 1.5f;
    public const float BallFriction = 1f;

    // A tall window sees at least this much to either side of the ball: the road's edges.
    public const float MinHorizontalFieldOfView = 46f;

    /// <summary>Where the course's goal stands: on the high floor after the newer objects.</summary>
    public static readonly Vector3 Goal = new(0f, 3f, 128f);

    /// <summary>
    /// The game root as its template lays it out: "CameraRoot" with the camera "Camera3D",
    /// "LevelRoot", "PlayerRoot" with the physics ball "Ball_Rg", and the death surface "DeadCollider".
    /// </summary>
    public static GameObject GameRootObject()
    {
        var root = new GameObject("GameRoot");
        var rig = Child(root, "CameraRoot");
        var camera = Child(rig, "Camera3D");
        camera.Tag = Camera.MainCameraTag;
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        lens.MinHorizontalFieldOfView = MinHorizontalFieldOfView;
        Child(root, "LevelRoot");
        var ball = Child(Child(root, "PlayerRoot"), "Ball_Rg");
        ball.Tag = CollisionName.player;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Friction = BallFriction;
        sphere.Bounciness = 0f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Drag = BallDrag;
        body.AngularDrag = BallAngularDrag;
        camera.AddComponent<ObstacleFade>().Target = ball.Transform;
        var dead = Child(root, "DeadCollider");
        dead.Tag = CollisionName.dead_Panel;
        dead.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        return root;
    }

    /// <summary>Builds the scene: light, the course served as level 1 of the package, the game root, play started.</summary>
    public static GameRootCtrl Build()
    {
        RenderSettings.AmbientColour = new Rgba(0.42f, 0.45f, 0.52f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
        sun.AddComponent<DirectionalLight>();

        // The pickups' tips are screens: they need the UI root and the pictures of the chosen language.
        DemoScreens.Start();
        // Built again when the scene reloads: the course takes the place of level 1 once.
        if (PlayServices.Current is not CourseServices) PlayServices.Current = new CourseServices(PlayServices.Current);
        var save = GameLocalMgr.Instance;
        save.OutLevel = 1;
        save.BallNum = Math.Max(save.BallNum, 2);
        var root = GameRootObject();
        var ctrl = root.AddComponent<GameRootCtrl>();
        root.AddComponent<Starter>();
        return ctrl;
    }

    /// <summary>Starts play once the level is in, as the main menu does on a drag, and gives the ball its push.</summary>
    private sealed class Starter : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames != 2) return;
            EventMgr.Instance.Emit(EventName.addLevelReset, null);
            Common.Instance.isGame = true;
            if (GetComponent<GameRootCtrl>()?.PlayerBall?.GameObject.GetComponent<Rigidbody>() is { } ball)
                ball.Velocity = new Vector3(0f, 0f, 7f);
        }
    }

    /// <summary>The course in place of "level/Level1"; everything else from the game's managers.</summary>
    private sealed class CourseServices(IPlayServices inner) : PlayServicesOverlay(inner)
    {
        public override GameObject? NewFromPackage(string package, string asset) =>
            package == GameRootCtrl.LevelPackage ? Course(asset) : Inner.NewFromPackage(package, asset);

        public override bool HasTemplate(string package, string asset) =>
            package == GameRootCtrl.LevelPackage || Inner.HasTemplate(package, asset);

        // Every level is the demo's course, made in code: there is nothing to read ahead.
        public override void PrepareTemplate(string package, string asset)
        {
            if (package != GameRootCtrl.LevelPackage) Inner.PrepareTemplate(package, asset);
        }
    }

    private static readonly Material FloorLook = new() { Name = "DemoFloor", Colour = new Rgba(0.62f, 0.70f, 0.80f), Specular = 0.2f };
    private static readonly Material ObstacleLook = new() { Name = "DemoObstacle", Colour = new Rgba(0.90f, 0.35f, 0.25f), Specular = 0.5f };
    private static readonly Material GoldLook = new() { Name = "DemoGold", Colour = new Rgba(1f, 0.82f, 0.2f), Specular = 0.8f, Shininess = 64f };
    private static readonly Material GoalLook = new() { Name = "DemoGoal", Colour = new Rgba(0.3f, 1f, 0.6f, 0.45f), Transparent = true, Lit = false };

    /// <summary>The straight course along +z from the start at the origin.</summary>
    public static GameObject Course(string name)
    {
        var level = new GameObject(name);
        var points = Child(level, "PointRoot");
        Child(points, "Point_Start");
        Child(points, "UFO").Transform.LocalPosition = Goal;
        Child(points, "Point_Die").Transform.LocalPosition = new Vector3(0f, -12f, 0f);
        Child(points, "CameraPoint").Transform.LocalPosition = Goal + new Vector3(0f, 7f, -12f);
        var resets = Child(level, "ResetRoot");
        Child(resets, "Reset1").Transform.LocalPosition = new Vector3(0f, 0f, 28f);

        Solid(level, "Floor", CollisionName.path, new Vector3(0f, -0.25f, 14f), new Vector3(8f, 0.5f, 32f), FloorLook);
        Solid(level, "Floor2", CollisionName.path, new Vector3(0f, -0.25f, 58f), new Vector3(8f, 0.5f, 28f), FloorLook);
        Solid(level, "Goal", CollisionName.winPoint, Goal + new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 1f), GoalLook);

        Pickup<Coin>(level, "Obj_Coin", new Vector3(-1.5f, 0.8f, 8f), "Coin", MeshBuilder.Cylinder(0.4f, 0.08f), GoldLook);
        Pickup<Coin>(level, "Obj_Coin2", new Vector3(1.5f, 0.8f, 12f), "Coin", MeshBuilder.Cylinder(0.4f, 0.08f), GoldLook);
        var key = Pickup<Key>(level, "Obj_Key", new Vector3(0f, 0.8f, 20f), "key", MeshBuilder.Cube(new Vector3(0.2f, 0.6f, 0.2f)), GoldLook);
        var circle = Child(key.Transform.Find("key")!.GameObject, "circle");
        circle.AddComponent<MeshShape>().Mesh = MeshBuilder.Tube(0.35f, 0.1f, 0.08f);
        circle.AddComponent<MeshRenderer>().Material = GoldLook;

        var hammer = Solid(level, "Hammer", CollisionName.obstacle, new Vector3(0f, 4f, 16f), new Vector3(0.6f, 3.6f, 0.6f), ObstacleLook, kinematic: true);
        hammer.AddComponent<Hammer>().Speed = 60f;

        // The platform bridges the gap between the two floors (z 30 to 44).
        var platform = Solid(level, "MovingPlatform", CollisionName.path, new Vector3(0f, -0.15f, 33f), new Vector3(4f, 0.3f, 4f), FloorLook, kinematic: true);
        var move = platform.AddComponent<MovingPlatform>();
        move.speed = 3f;
        move.stopTime = 1f;
        move.EndPosition = new Vector3(0f, -0.15f, 42f);

        var cylinder = Solid(level, "Cylinder", CollisionName.obstacle, new Vector3(2.5f, 0.6f, 50f), new Vector3(1.2f, 1.2f, 3f), ObstacleLook, kinematic: true);
        cylinder.AddComponent<Cylinder>().speed = 3f;

        var seesaw = Child(level, "Seesaw");
        seesaw.Transform.LocalPosition = new Vector3(-1.5f, 0.1f, 56f);
        var board = Solid(seesaw, "Board", CollisionName.path, Vector3.Zero, new Vector3(3f, 0.2f, 4f), FloorLook);
        board.Transform.LocalPosition = Vector3.Zero;
        seesaw.AddComponent<Obj_QiaoQiaoBan>().Speed = 8f;

        var spring = Pickup<Obj_Spring>(level, "Obj_Spring", new Vector3(0f, 0.3f, 62f), "Pad", MeshBuilder.Cylinder(0.8f, 0.1f), ObstacleLook, standing: false);
        spring.addForce = new Vector3(0f, 6f, 0f);
        NewerObjects(level);
        return level;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static GameObject Solid(GameObject parent, string name, string tag, Vector3 position, Vector3 size, Material look, bool kinematic = false)
    {
        var go = Child(parent, name);
        go.Tag = tag;
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshShape>().Mesh = MeshBuilder.Cube(size);
        go.AddComponent<MeshRenderer>().Material = look;
        go.AddComponent<BoxCollider>().Size = size;
        if (kinematic) go.AddComponent<Rigidbody>().MotionType = MotionType.Kinematic;
        return go;
    }

    private static T Pickup<T>(GameObject parent, string name, Vector3 position, string bodyName, Mesh mesh, Material material, bool standing = true) where T : Component, new()
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = position;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.2f, 1.2f, 1.2f);
        trigger.IsTrigger = true;
        // The look stands up inside the part the pickup turns about its vertical axis.
        var look = Child(Child(go, bodyName), "Look");
        if (standing) look.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        look.AddComponent<MeshShape>().Mesh = mesh;
        look.AddComponent<MeshRenderer>().Material = material;
        return go.AddComponent<T>();
    }
}
