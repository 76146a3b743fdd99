using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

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

    private int _runs = 3, _first = 1, _last;
    private int[] _rates = [60, 30, 144];

    public string Name => "courses";

    /// <summary>Takes this section's options out of the bench's arguments; false with a message for a bad one.</summary>
    public bool TakeOptions(List<string> args, out string? error)
    {
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int runs) && runs > 0:
                    _runs = runs;
                    break;
                case "--levels" when value?.Split('-') is [var a, .. var rest] && int.TryParse(a, out int first) && int.TryParse(rest.Length > 0 ? rest[^1] : a, out int last) && first >= 1 && last >= first:
                    (_first, _last) = (first, last);
                    break;
                case "--fps" when value?.Split(',').Select(f => int.TryParse(f, out int n) && n > 0 ? n : 0).ToArray() is { Length: > 0 } rates && rates.All(r => r > 0):
                    _rates = rates;
                    break;
                case "--runs" or "--levels" or "--fps":
                    error = $"{args[i]} needs a value (--runs N, --levels A-B, --fps 60,30,144)";
                    return false;
                default:
                    continue;
            }
            args.RemoveRange(i--, 2);
        }
        return true;
    }

    public void Run(BenchTable table)
    {
        var dataBefore = DataPaths.DataDirectory;
        var data = Directory.CreateTempSubdirectory("quenby-bench-courses").FullName;
        Quenby.Platform.Logging.Log.ConsoleEnabled = false;
        Resources.Root = Resources.DefaultRoot();
        Application.SystemLanguage = "en-US";
        Application.Platform = RuntimePlatform.Desktop;
        try
        {
            int last = _last > 0 ? _last : new Common().maxLevelNum;
            var medians = new Dictionary<int, double>();
            for (int level = _first; level <= last; level++)
                foreach (int fps in _rates)
                {
                    var runs = Enumerable.Range(0, _runs).Select(run => Play(level, fps, run * LaterBy, Path.Combine(data, $"{level}-{fps}-{run}"))).ToList();
                    var won = runs.Where(r => r.Won).Select(r => (double)r.Seconds).Order().ToList();
                    double median = won.Count > 0 ? won[won.Count / 2] : double.NaN;
                    if (fps == _rates[0]) medians[level] = median;
                    table.Add(Name, $"level {level} at {fps} fps, {_runs} runs",
                        string.Create(CultureInfo.InvariantCulture, $"won {won.Count}/{_runs}; median {median:0.0} s; balls lost {string.Join(" ", runs.Select(r => r.Lost))}"),
                        "won all", won.Count == _runs);
                }
            double sum = medians.Values.Sum();
            table.Add(Name, $"sum of the medians at {_rates[0]} fps, levels {_first}-{last}",
                string.Create(CultureInfo.InvariantCulture, $"{sum:0} s ({sum / 60:0.0} min)"));
        }
        finally
        {
            GameBoot.ForgetGame();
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

    private readonly record struct Result(bool Won, float Seconds, int Lost);

    /// <summary>One run of a fresh game with an empty store: the menu, <paramref name="later"/> seconds of waiting, play to the goal.</summary>
    private static Result Play(int level, int fps, float later, string data)
    {
        DataPaths.DataDirectory = data;
        GameBoot.ForgetGame();
        using var host = new HeadlessHost(frameSeconds: 1f / fps);
        GameBoot.Start(host.Engine, GameOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]));
        if (!RunUntil(host, () => UIMgr.Instance.IsAvtiveUIctrl("UI_Main"))) return new Result(false, 0f, 0);
        for (float waited = 0f; waited < later; waited += host.FrameSeconds) host.Step();
        var pilot = new Autopilot(host.Engine.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight));
        host.BeforeFrame += _ => pilot.Feed();
        for (float waited = 0f; !Common.Instance.isGame && waited < 10f; waited += host.FrameSeconds) host.Step();
        GameLocalMgr.Instance.BallNum = Balls - 1;
        bool won = false;
        int lost = 0;
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => won = true);
        EventMgr.Instance.AddListener(EventName.ballDie, (_, _) => lost++);
        float played = 0f;
        while (!won && played < MaxSeconds && !UIMgr.Instance.IsAvtiveUIctrl("UI_GameLose"))
        {
            host.Step();
            played += host.FrameSeconds;
        }
        return new Result(won, played, lost);
    }

    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }
}
