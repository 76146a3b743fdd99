using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>
/// One play of a level from the start scene, as the other benches play it, in three processes at
/// once, each told as fingerprints: the frame play began on, the poses of the level's bodies on
/// that frame, the ball's pose on every frame of play, the time and the last pose. The three must
/// be the same. Run it by name: <c>dotnet run -c Release --project tools/Bench -- repeat [--levels 19] [--fps 60]</c>.
/// </summary>
public sealed class RepeatBench : IBenchSection
{
    /// <summary>The first argument of a child process that plays one level and prints its line.</summary>
    public const string Child = "repeat-child";

    private const string Prefix = "play: ";
    private const int Processes = 3;
    private const int Balls = 4;
    private const float MaxSeconds = 240f;
    private const int DefaultLevel = 19;

    public string Name => "repeat";

    public void Run(BenchTable table)
    {
        var options = BenchOptions.Current;
        int fps = options.Rates is { Count: > 0 } rates ? rates[0] : 60;
        table.Add(Name, "machine as the plays begin", BenchOptions.MachineLoad());
        foreach (int level in options.LevelsOr(DefaultLevel, DefaultLevel))
        {
            string[] args = [Child, level.ToString(CultureInfo.InvariantCulture), fps.ToString(CultureInfo.InvariantCulture)];
            var plays = Enumerable.Range(0, Processes)
                .Select(_ => Task.Run(() => BenchChild.LastLine(Prefix, args)?[Prefix.Length..] ?? "no play"))
                .ToArray();
            Task.WaitAll(plays);
            var told = plays.Select(p => p.Result).Distinct().ToList();
            table.Add(Name, $"level {level} at {fps} fps, {Processes} processes at once", string.Join(" | ", told),
                "the same in each", told.Count == 1 && told[0] != "no play");
        }
    }

    /// <summary>Plays the level named in <paramref name="args"/> (after <see cref="Child"/>) and prints what it gave.</summary>
    public static int RunChild(string[] args)
    {
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        int fps = int.Parse(args[2], CultureInfo.InvariantCulture);
        string line = "";
        BenchGame.InTempData("quenby-bench-repeat", data =>
        {
            var watch = new Watch();
            var result = BenchGame.Trial(data, level, fps, AutoplayPlayer.Exact, seed: 1, Balls, MaxSeconds, hand => watch.Around(hand));
            line = string.Create(CultureInfo.InvariantCulture,
                $"{result.Outcome} in {result.Seconds:0.000} s; play from frame {watch.StartFrame} of the game; bodies at start {watch.StartBodies:x16}; ball {watch.Ball:x16} over {watch.PlayFrames} frames, last at {watch.Last}");
        });
        Console.WriteLine(Prefix + line);
        return 0;
    }

    /// <summary>Sits between the autopilot and its hand and looks at the level before each frame.</summary>
    private sealed class Watch
    {
        private readonly List<Rigidbody> _bodies = new();

        public int StartFrame { get; private set; } = -1;
        public ulong StartBodies { get; private set; } = Offset;
        public ulong Ball { get; private set; } = Offset;
        public int PlayFrames { get; private set; }
        public Vector3 Last { get; private set; }

        public IHand Around(IHand hand) => new Hand(this, hand);

        private void Look()
        {
            if (!Common.Instance.isGame) return;
            var root = GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>();
            if (root?.PlayerBall is not { } ball) return;
            if (StartFrame < 0)
            {
                StartFrame = Quenby.Platform.Runtime.Time.FrameCount;
                _bodies.Clear();
                root.CurrentLevel?.GetComponentsInChildren(_bodies);
                ulong h = StartBodies;
                foreach (var body in _bodies) h = Mix(Mix(h, body.Transform.Position), body.Transform.Rotation);
                StartBodies = h;
            }
            PlayFrames++;
            Last = ball.Position;
            Ball = Mix(Mix(Ball, ball.Position), ball.Rotation);
        }

        private const ulong Offset = 14695981039346656037UL;

        private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

        private static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);

        private static ulong Mix(ulong h, float f) => (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;

        private sealed class Hand(Watch watch, IHand inner) : IHand
        {
            public void Act(HandWish wish, float seconds)
            {
                watch.Look();
                inner.Act(wish, seconds);
            }
        }
    }
}
