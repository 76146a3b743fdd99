using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>
/// How people would fare: each level played headless from the start scene by the human-model
/// players (casual and skilled on the mouse, and on the keys when asked), a number of seeded runs
/// each, every run a fresh game with <see cref="Lives"/> balls. A run is won when the goal is
/// reached before the last ball is lost; a ball lost and put back at a reset point is a life used.
/// Each line gives the share won and the balls lost a run (every ball played but the one at the goal,
/// with its standard error), the level's difficulty for that player.
/// This measures the levels; it has no target.
/// Options (read by <see cref="BenchOptions"/>): <c>--runs N</c> (default 10), <c>--levels 1-5</c>
/// (default; <c>all</c> for every shipped level), <c>--keys</c> to add the keyboard players,
/// <c>--deaths</c> to add where the balls were lost (the nearest piece or object, a second before),
/// <c>--crossover R</c> to see how the figures move with the one assumption of the model that is
/// least pinned down (how hard people correct for their delay, <see cref="HumanSkill.CrossoverPhase"/>).
/// </summary>
public sealed class HumanPlayBench : IBenchSection
{
    /// <summary>Balls a run starts with, the first included: the most the hardest first levels are meant to need.</summary>
    public const int Lives = 5;

    /// <summary>Game time a run may take before it counts as not won.</summary>
    public const float MaxSeconds = 300f;

    private const int DefaultRuns = 10;

    public string Name => "human";

    public void Run(BenchTable table) => BenchGame.InTempData("quenby-bench-human", data => Measure(table, data));

    private void Measure(BenchTable table, string data)
    {
        var options = BenchOptions.Current;
        int runs = options.Runs ?? DefaultRuns;
        var levels = options.LevelsOr(1, 5);
        var skills = new[] { HumanSkill.Casual, HumanSkill.Skilled };
        if (options.Crossover is { } phase) skills = [.. skills.Select(s => s with { CrossoverPhase = phase })];
        var players = skills.Select(s => AutoplayPlayer.Human(s)).ToList();
        if (options.Keys) players.AddRange(skills.Select(s => AutoplayPlayer.Human(s, onKeys: true)));
        var wall = Stopwatch.StartNew();
        foreach (int level in levels)
            foreach (var player in players)
            {
                // A fresh, empty store each run, as a new player's.
                var lostAt = new Dictionary<string, int>();
                var results = Enumerable.Range(1, runs)
                    .Select(seed => BenchGame.Trial(Path.Combine(data, $"{level}-{player.Name.Replace(':', '-')}-{seed}"), level, 60, player, seed, Lives, MaxSeconds, hand => new LossSpotter(hand, lostAt)))
                    .ToList();
                Report(table, level, player, results);
                if (options.Deaths)
                    table.Add(Name, $"level {level}, {player.Name}: balls lost near", string.Join(", ", lostAt.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
            }
        table.Add(Name, $"human play: wall seconds for {runs} runs of each player on levels {BenchOptions.Shown(levels)}", wall.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture));
        table.Add(Name, "human play: crossover phase (radians)", skills[0].CrossoverPhase.ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Counts each ball lost under the piece of road or the object nearest to where the ball was a
    /// second before it was lost (the game is up by the time the hand is made).
    /// </summary>
    private sealed class LossSpotter : IHand
    {
        private readonly IHand _hand;
        private readonly Dictionary<string, int> _lostAt;
        private readonly Vector3[] _trail = new Vector3[60];
        private int _frames;
        private GameRootCtrl? _root;

        public LossSpotter(IHand hand, Dictionary<string, int> lostAt)
        {
            (_hand, _lostAt) = (hand, lostAt);
            EventMgr.Instance.AddListener(EventName.ballDie, (_, _) => Lost());
        }

        public void Act(HandWish wish, float seconds)
        {
            _root ??= GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>();
            if (_root?.PlayerBall is { } ball) _trail[_frames++ % _trail.Length] = ball.Position;
            _hand.Act(wish, seconds);
        }

        private void Lost()
        {
            if (_frames == 0) return;
            var at = _trail[_frames >= _trail.Length ? _frames % _trail.Length : 0];
            string nearest = "?";
            float best = float.MaxValue;
            foreach (var node in new[] { "Road", "Objects" })
            {
                var parent = GameObject.FindByName(node)?.Transform;
                for (int i = 0; parent is not null && i < parent.ChildCount; i++)
                {
                    var piece = parent.GetChild(i);
                    string name = piece.GameObject.Name;
                    if (name.StartsWith("Coin", StringComparison.Ordinal) || name.StartsWith("Column", StringComparison.Ordinal) || name.StartsWith("Run_", StringComparison.Ordinal)) continue;
                    float d = Vector3.DistanceSquared(piece.Position, at);
                    if (d < best) (best, nearest) = (d, name);
                }
            }
            _lostAt[nearest] = _lostAt.GetValueOrDefault(nearest) + 1;
        }
    }

    private void Report(BenchTable table, int level, AutoplayPlayer player, List<TrialResult> runs)
    {
        int won = runs.Count(r => r.Won);
        int notStarted = runs.Count(r => r.Outcome == TrialOutcome.NotStarted);
        int outOfTime = runs.Count(r => r.Outcome == TrialOutcome.OutOfTime);
        var played = runs.Where(r => r.Outcome != TrialOutcome.NotStarted).ToList();
        var wins = runs.Where(r => r.Won).ToList();
        var rest = played.Where(r => !r.Won).Select(r => (double)r.BestProgress);
        string Share(int n) => $"{100.0 * n / runs.Count:0} %";
        // Balls lost: every ball played but the one that reached the goal.
        var lost = played.Select(r => (double)(r.LivesUsed - (r.Won ? 1 : 0))).ToList();
        double lostMean = lost.Count == 0 ? double.NaN : lost.Average();
        double lostError = lost.Count < 2 ? double.NaN : Math.Sqrt(lost.Sum(x => (x - lostMean) * (x - lostMean)) / (lost.Count - 1) / lost.Count);
        // Reset points give balls back, so a won run may have used more lives than it started with.
        var value = string.Create(CultureInfo.InvariantCulture,
            $"won {Share(won)} ({won}/{runs.Count}); balls lost a run {Shown(lostMean, "0.00")} ± {Shown(lostError, "0.00")}; within 3 lives {Share(wins.Count(r => r.LivesUsed <= 3))}, within 5 {Share(wins.Count(r => r.LivesUsed <= 5))}; "
            + $"lives used: mean {Shown(played.Count == 0 ? double.NaN : played.Average(r => r.LivesUsed), "0.0")}, wins' median {Shown(Median(wins.Select(r => (double)r.LivesUsed)), "0.#")}; "
            + $"wins' median time {Shown(Median(wins.Select(r => (double)r.Seconds)), "0.0")} s; the rest's median best progress {Shown(Median(rest), "0.00")}");
        if (outOfTime > 0) value += $"; {outOfTime} out of time";
        if (notStarted > 0) value += $"; {notStarted} did not start";
        table.Add(Name, $"level {level}, {player.Name}, {runs.Count} runs, {Lives} lives", value);
    }

    private static string Shown(double value, string format) => double.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
