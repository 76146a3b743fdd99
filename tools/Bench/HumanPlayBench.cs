using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// How people would fare: each level played headless from the start scene by the human-model
/// players (casual and skilled on the mouse, and on the keys when asked), a number of seeded runs
/// each, every run a fresh game with <see cref="Lives"/> balls. A run is won when the goal is
/// reached before the last ball is lost; a ball lost and put back at a reset point is a life used.
/// This measures the levels; it has no target.
/// Options (after the section name "human"): <c>--runs N</c> (default 10), <c>--levels 1-5</c>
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

    private int _runs = 10;
    private int _firstLevel = 1, _lastLevel = 5;
    private bool _keys, _deaths;
    private float? _crossover;

    public string Name => "human";

    /// <summary>Takes this section's options out of the bench's arguments; false with a message for a bad one.</summary>
    public bool TakeOptions(List<string> args, out string? error)
    {
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int runs) && runs > 0:
                    _runs = runs;
                    args.RemoveRange(i--, 2);
                    break;
                case "--levels" when i + 1 < args.Count && Levels(args[i + 1]) is { } levels:
                    (_firstLevel, _lastLevel) = levels;
                    args.RemoveRange(i--, 2);
                    break;
                case "--keys":
                    _keys = true;
                    args.RemoveAt(i--);
                    break;
                case "--deaths":
                    _deaths = true;
                    args.RemoveAt(i--);
                    break;
                case "--crossover" when i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float phase) && phase > 0f:
                    _crossover = phase;
                    args.RemoveRange(i--, 2);
                    break;
                case "--runs" or "--levels" or "--crossover":
                    error = $"{args[i]} needs a value (--runs N, --levels A-B or all, --crossover R)";
                    return false;
            }
        }
        return true;
    }

    private static (int, int)? Levels(string text)
    {
        if (text == "all") return (1, ShippedLevels());
        var parts = text.Split('-');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
            && first >= 1 && last >= first)
            return (first, last);
        return null;
    }

    // Every template the game plays in order; later levels replay them.
    private static int ShippedLevels() => Common.Instance.maxLevelNum;

    public void Run(BenchTable table)
    {
        var dataBefore = DataPaths.DataDirectory;
        var data = Directory.CreateTempSubdirectory("quenby-bench-human").FullName;
        Quenby.Platform.Logging.Log.ConsoleEnabled = false;
        Resources.Root = Resources.DefaultRoot();
        Application.SystemLanguage = "en-US";
        Application.Platform = RuntimePlatform.Desktop;
        var skills = new[] { HumanSkill.Casual, HumanSkill.Skilled };
        if (_crossover is { } phase) skills = [.. skills.Select(s => s with { CrossoverPhase = phase })];
        var players = skills.Select(s => AutoplayPlayer.Human(s)).ToList();
        if (_keys) players.AddRange(skills.Select(s => AutoplayPlayer.Human(s, onKeys: true)));
        var wall = Stopwatch.StartNew();
        try
        {
            for (int level = _firstLevel; level <= _lastLevel; level++)
                foreach (var player in players)
                {
                    var lostAt = new Dictionary<string, int>();
                    Report(table, level, player, Play(level, player, data, lostAt));
                    if (_deaths)
                        table.Add(Name, $"level {level}, {player.Name}: balls lost near", string.Join(", ", lostAt.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
                }
        }
        finally
        {
            DataPaths.DataDirectory = dataBefore;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        table.Add(Name, $"human play: wall seconds for {_runs} runs of each player on levels {_firstLevel}-{_lastLevel}", wall.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture));
        table.Add(Name, "human play: crossover phase (radians)", skills[0].CrossoverPhase.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private List<TrialResult> Play(int level, AutoplayPlayer player, string data, Dictionary<string, int> lostAt)
    {
        var results = new List<TrialResult>(_runs);
        for (int seed = 1; seed <= _runs; seed++)
        {
            // A fresh, empty store each run, as a new player's.
            DataPaths.DataDirectory = Path.Combine(data, $"{level}-{player.Name.Replace(':', '-')}-{seed}");
            GameBoot.ForgetGame();
            using var host = new HeadlessHost();
            results.Add(LevelTrial.Play(host, level, player, seed, Lives, MaxSeconds, hand => new LossSpotter(hand, lostAt)));
        }
        GameBoot.ForgetGame();
        return results;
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
        // Reset points give balls back, so a won run may have used more lives than it started with.
        var value = string.Create(CultureInfo.InvariantCulture,
            $"won {Share(won)} ({won}/{runs.Count}); within 3 lives {Share(wins.Count(r => r.LivesUsed <= 3))}, within 5 {Share(wins.Count(r => r.LivesUsed <= 5))}; "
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
