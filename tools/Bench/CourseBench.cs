using System.Globalization;
using Quenby.Game;

namespace Quenby.Bench;

/// <summary>
/// How long the courses take: each level played headless by the autopilot from the game's start
/// scene, at the window's rate and at a slow and a fast machine's, several runs each started a
/// little later than the one before (so the hammers, discs and bridges meet the ball at other
/// points of their swing). A run has four balls, as a player with three spares; its time is game
/// time from the start of play to the goal. This measures the levels; it has no target.
/// Run it by name: <c>dotnet run -c Release --project tools/Bench -- courses [--levels 6-20] [--runs 3] [--fps 60,30,144]</c>.
/// </summary>
public sealed class CourseBench : IBenchSection
{
    private const int Balls = 4;
    private const float MaxSeconds = 240f;
    private const float LaterBy = 0.37f;
    private const int DefaultRuns = 3;
    private static readonly int[] DefaultRates = [60, 30, 144];

    public string Name => "courses";

    public void Run(BenchTable table) => BenchGame.InTempData("quenby-bench-courses", data => Measure(table, data));

    private void Measure(BenchTable table, string data)
    {
        var options = BenchOptions.Current;
        int runCount = options.Runs ?? DefaultRuns;
        var rates = options.Rates ?? DefaultRates;
        var levels = options.LevelsOr(1, new Common().maxLevelNum);
        var medians = new Dictionary<int, double>();
        foreach (int level in levels)
            foreach (int fps in rates)
            {
                var runs = Enumerable.Range(0, runCount)
                    .Select(run => BenchGame.Trial(Path.Combine(data, $"{level}-{fps}-{run}"), level, fps, AutoplayPlayer.Exact, seed: 1, Balls, MaxSeconds, hand => new LateHand(hand, run * LaterBy)))
                    .ToList();
                var won = runs.Where(r => r.Won).Select(r => (double)r.Seconds).Order().ToList();
                double median = won.Count > 0 ? won[won.Count / 2] : double.NaN;
                if (fps == rates[0]) medians[level] = median;
                string lost = string.Join(" ", runs.Select(r => r.Won ? r.LivesUsed - 1 : r.LivesUsed));
                table.Add(Name, $"level {level} at {fps} fps, {runCount} runs",
                    string.Create(CultureInfo.InvariantCulture, $"won {won.Count}/{runCount}; median {median:0.0} s; balls lost {lost}"),
                    "won all", won.Count == runCount);
            }
        double sum = medians.Values.Sum();
        table.Add(Name, $"sum of the medians at {rates[0]} fps, levels {BenchOptions.Shown(levels)}",
            string.Create(CultureInfo.InvariantCulture, $"{sum:0} s ({sum / 60:0.0} min)"));
    }

    /// <summary>A hand that sits still for a while before it does what the autopilot asks, so the level's movers are elsewhere when play starts.</summary>
    private sealed class LateHand(IHand hand, float later) : IHand
    {
        private float _waited;

        public void Act(HandWish wish, float seconds)
        {
            if (_waited < later)
            {
                _waited += seconds;
                hand.Act(HandWish.Lift, seconds);
                return;
            }
            hand.Act(wish, seconds);
        }
    }
}
