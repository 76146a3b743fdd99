using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quenby.Game;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>
/// A long course for measuring whether cost grows with the length of a course: a shipped level
/// laid end to end with itself several times, each copy starting where the one before reached its
/// goal, so the objects stand as densely as in the level itself. Only the last copy keeps the goal
/// and the rim round its island; each further copy gets a death surface of its own under it, as the
/// level's own one lies under the start. Made from the level's template as the game loads it, in whatever way the level was written.
/// </summary>
/// <remarks>
/// Run <c>dotnet run -c Release --project tools/Bench -- make-long-course [level] [times] [path]</c>
/// to write one (level 20 five times by default); the play, draw and change sections make their own.
/// </remarks>
internal static class LongCourse
{
    public const int DefaultLevel = 20;
    public const int DefaultTimes = 5;
    public const string Command = "make-long-course";

    /// <summary>What a child process is given for "the long course made from the level itself".</summary>
    public const string Marker = "long";

    /// <summary>The wall round a goal's island, kept only on the last copy.</summary>
    private const string GoalRim = "GoalRim";

    /// <summary>Size of the game's own death surface, which lies under a level's start.</summary>
    private const float DeathSurfaceSize = 600f;

    /// <summary>Writes a long course made of a level's file from the repository; the command line's entry.</summary>
    public static int Write(IReadOnlyList<string> args)
    {
        int level = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultLevel;
        int times = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultTimes;
        string path = args.Count > 2 ? args[2] : $"LongCourse{level}x{times}.json";
        var source = Path.Combine(RepositoryRoot(), "content", "level", $"Level{level}.json");
        File.WriteAllText(path, Make(File.ReadAllText(source), times));
        Console.WriteLine($"{path}: level {level} laid {times} times end to end");
        return 0;
    }

    /// <summary>The folder that holds content/level, found upwards from the bench.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "level"))) return dir.FullName;
        throw new DirectoryNotFoundException("No content/level folder above " + AppContext.BaseDirectory);
    }

    /// <summary>The level's template text, laid <paramref name="times"/> times end to end.</summary>
    public static string Make(string levelJson, int times)
    {
        if (times < 1) throw new ArgumentOutOfRangeException(nameof(times));
        var level = JsonNode.Parse(levelJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var points = Group(level, "PointRoot");
        var start = Child(points, "Point_Start");
        var goal = Child(points, "UFO");
        var startPose = Pose.Of(start);
        // One copy's step: from its start to its goal, in the start's frame.
        var step = startPose.Inverse().Then(Pose.Of(goal));

        var course = new JsonObject { ["name"] = $"{level["name"]}x{times}" };
        var children = new JsonArray();
        course["children"] = children;
        var copies = new Pose[times];
        copies[0] = Pose.Identity;
        for (int i = 1; i < times; i++) copies[i] = copies[i - 1].Then(step);

        // Start, death height and camera point from the level; the goal and its camera point from the last copy.
        var newPoints = new JsonObject { ["name"] = "PointRoot", ["children"] = new JsonArray() };
        var pointList = newPoints["children"]!.AsArray();
        var die = Child(points, "Point_Die");
        float lowest = float.PositiveInfinity;
        foreach (var copy in copies) lowest = MathF.Min(lowest, copy.Apply(Pose.Of(die)).Position.Y);
        foreach (var node in points["children"]!.AsArray())
        {
            string name = (string)node!["name"]!;
            var copy = node.DeepClone().AsObject();
            if (name is "UFO" or "CameraPoint") copies[^1].Place(copy);
            if (name == "Point_Die")
            {
                var p = Pose.Of(copy).Position;
                SetVector(copy, "position", new Vector3(p.X, lowest, p.Z));
            }
            pointList.Add(copy);
        }
        children.Add(newPoints);

        // Every other group: each copy's nodes placed by the copy's pose, names kept apart.
        foreach (var node in level["children"]!.AsArray())
        {
            string name = (string)node!["name"]!;
            if (name == "PointRoot") continue;
            var group = node.DeepClone().AsObject();
            var items = new JsonArray();
            var original = node["children"]?.AsArray() ?? new JsonArray();
            for (int i = 0; i < times; i++)
                foreach (var item in original)
                {
                    // The rim round the goal's island would keep the ball from the next copy's start.
                    if (i < times - 1 && (string?)item!["name"] == GoalRim) continue;
                    var copy = item!.DeepClone().AsObject();
                    if (i > 0) copy["name"] = $"{copy["name"]}_{i + 1}";
                    copies[i].Place(copy);
                    items.Add(copy);
                }
            if (name == "Objects")
                for (int i = 1; i < times; i++) items.Add(DeathSurface(i, copies[i].Apply(Pose.Of(die))));
            group["children"] = items;
            children.Add(group);
        }
        return course.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>A death surface like the game's own, under copy <paramref name="index"/>'s start.</summary>
    private static JsonObject DeathSurface(int index, Pose under)
    {
        var node = new JsonObject
        {
            ["name"] = $"DeathSurface_{index + 1}",
            ["tag"] = "Collision_DeadPanel",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["Size"] = new JsonArray(DeathSurfaceSize, 1f, DeathSurfaceSize) }),
        };
        SetVector(node, "position", under.Position);
        return node;
    }

    private static JsonObject Group(JsonObject level, string name) =>
        level["children"]!.AsArray().First(c => (string)c!["name"]! == name)!.AsObject();

    private static JsonObject Child(JsonObject group, string name) =>
        group["children"]!.AsArray().First(c => (string)c!["name"]! == name)!.AsObject();

    private static Vector3 GetVector(JsonObject node, string key, Vector3 otherwise) =>
        node[key] is JsonArray a ? new Vector3((float)a[0]!, (float)a[1]!, (float)a[2]!) : otherwise;

    private static void SetVector(JsonObject node, string key, Vector3 v) =>
        node[key] = new JsonArray(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Round(float v) => MathF.Round(v, 4);

    /// <summary>A position and a turn about the vertical, as a level's start and goal are placed.</summary>
    private readonly record struct Pose(Vector3 Position, float Yaw)
    {
        public static readonly Pose Identity = new(Vector3.Zero, 0f);

        public static Pose Of(JsonObject node) => new(GetVector(node, "position", Vector3.Zero), GetVector(node, "rotation", Vector3.Zero).Y);

        private Quaternion Turn => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);

        public Pose Then(Pose local) => new(Position + Vector3.Transform(local.Position, Turn), Yaw + local.Yaw);

        public Pose Inverse() => new(Vector3.Transform(-Position, Quaternion.Inverse(Turn)), -Yaw);

        public Pose Apply(Pose local) => Then(local);

        /// <summary>
        /// Puts a top-level node of a group where this copy has it. Groups stand at the origin, so
        /// the node's own position is a world position, as moving platforms take it; their end
        /// position and a spring's push turn and move along.
        /// </summary>
        public void Place(JsonObject node)
        {
            if (Position == Vector3.Zero && Yaw == 0f) return;
            var turn = Turn;
            SetVector(node, "position", Position + Vector3.Transform(GetVector(node, "position", Vector3.Zero), turn));
            if (Yaw != 0f)
            {
                var euler = GetVector(node, "rotation", Vector3.Zero);
                SetVector(node, "rotation", euler + new Vector3(0f, Yaw, 0f));
            }
            if (node["components"] is not JsonArray components) return;
            foreach (var c in components)
            {
                if (c is not JsonObject component) continue;
                switch ((string?)component["type"])
                {
                    case "MovingPlatform" when component["EndPosition"] is JsonArray:
                        SetVector(component, "EndPosition", Position + Vector3.Transform(GetVector(component, "EndPosition", Vector3.Zero), turn));
                        break;
                    case "Obj_Spring" when component["addForce"] is JsonArray:
                        SetVector(component, "addForce", Vector3.Transform(GetVector(component, "addForce", Vector3.Zero), turn));
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Makes the game load a long course where it asks for level <paramref name="level"/>: the
    /// course at <paramref name="path"/>, or one made from that level's own template five times.
    /// </summary>
    public static void UseInPlaceOf(int level, string? path = null, int times = DefaultTimes)
    {
        var inner = PlayServices.Current;
        if (inner is InPlaceOf) return;
        PlayServices.Current = new InPlaceOf(inner, "Level" + level.ToString(CultureInfo.InvariantCulture), path, times);
    }

    /// <summary>Puts the game's own play services back.</summary>
    public static void Stop()
    {
        if (PlayServices.Current is InPlaceOf replaced) PlayServices.Current = replaced.Inner;
    }

    /// <summary>The game's play services, but for one level template, which is the long course.</summary>
    private sealed class InPlaceOf(IPlayServices inner, string asset, string? path, int times) : PlayServicesOverlay(inner)
    {
        private Template? _course;

        private Template Course()
        {
            if (_course is not null) return _course;
            _preparing?.Wait();
            return _course = _made ?? Read(path is null ? (byte[])ABPageMgr.Instance.LoadABPageRes(GameRootCtrl.LevelPackage, asset)! : null);
        }

        private Template Read(byte[]? level)
        {
            string json = level is null ? File.ReadAllText(path!) : Make(System.Text.Encoding.UTF8.GetString(level), times);
            return Template.Parse(json, path ?? asset + " laid end to end");
        }

        public override GameObject? NewFromPackage(string package, string name) =>
            package == GameRootCtrl.LevelPackage && name == asset ? Course().Instantiate() : Inner.NewFromPackage(package, name);

        public override bool HasTemplate(string package, string name) =>
            (package == GameRootCtrl.LevelPackage && name == asset) || Inner.HasTemplate(package, name);

        private Task? _preparing;

        // The long course is made and read on a worker thread, and its scenery merged, as the
        // game prepares the next level while one is played; asked for before, it is made then.
        public override void PrepareTemplate(string package, string name)
        {
            if (package != GameRootCtrl.LevelPackage || name != asset)
            {
                Inner.PrepareTemplate(package, name);
                return;
            }
            if (_preparing is not null || _course is not null) return;
            var source = path is null ? (byte[])ABPageMgr.Instance.LoadABPageRes(GameRootCtrl.LevelPackage, asset)! : null;
            _preparing = Task.Run(() =>
            {
                var course = Read(source);
                Scenery.Prepare(course);
                return course;
            }).ContinueWith(t => _made = t.IsCompletedSuccessfully ? t.Result : null, TaskScheduler.Default);
        }

        private volatile Template? _made;
    }
}
