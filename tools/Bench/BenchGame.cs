using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// The whole game booted headless in the bench's process at a level, the autopilot holding the
/// pointer: the menu is pressed as a player would, and play begins. One fixed step per frame.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const float StepSeconds = 0.02f;

    private readonly Autopilot _pilot;

    private BenchGame(HeadlessHost host, Autopilot pilot)
    {
        Host = host;
        _pilot = pilot;
    }

    public HeadlessHost Host { get; }

    /// <summary>Time the autopilot took, which stands for the player's hand and is left out of frames.</summary>
    public long PilotTicks { get; set; }

    /// <summary>Wins since the game started.</summary>
    public int Wins { get; private set; }

    /// <summary>Set by any game event but the per-frame progress report; the bench clears it.</summary>
    public bool Eventful { get; set; }

    /// <summary>Points the save store, the resources and the log where a bench run wants them; call once per process.</summary>
    public static void Prepare(string dataFolder)
    {
        DataPaths.DataDirectory = dataFolder;
        Resources.Root = Resources.DefaultRoot();
        Quenby.Platform.Logging.Log.ConsoleEnabled = false;
        Application.SystemLanguage = "en-US";
        Application.Platform = RuntimePlatform.Desktop;
    }

    /// <summary>A fresh game at <paramref name="level"/>, in play; null if play never began.</summary>
    public static BenchGame? Start(int level, float frameSeconds = StepSeconds)
    {
        GameBoot.ForgetGame();
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        host.Engine.FramesWaitForTasks = true;
        GameBoot.Start(host.Engine, GameOptions.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        var pilot = new Autopilot(host.Engine.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight));
        var game = new BenchGame(host, pilot);
        s_current = game;
        if (!Watched(PlayServices.Current)) PlayServices.Current = new EventWatch(PlayServices.Current);
        host.BeforeFrame += _ =>
        {
            long start = Stopwatch.GetTimestamp();
            pilot.Feed();
            game.PilotTicks += Stopwatch.GetTimestamp() - start;
        };
        if (!RunUntil(host, () => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")))
        {
            game.Dispose();
            return null;
        }
        // Spare balls, as the level tests give: a hammer's swing may meet the ball once.
        GameLocalMgr.Instance.BallNum = 3;
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => game.Wins++);
        foreach (var field in typeof(EventName).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.GetRawConstantValue() is string name && name != EventName.updateGameProgress)
                EventMgr.Instance.AddListener(name, (_, _) => game.Eventful = true);
        if (RunUntil(host, () => Common.Instance.isGame)) return game;
        game.Dispose();
        return null;
    }

    /// <summary>
    /// One run of <paramref name="level"/> in a fresh game whose store is the empty folder
    /// <paramref name="data"/>, from the start scene to the goal, the last ball or
    /// <paramref name="maxSeconds"/> of play, at <paramref name="fps"/> frames a second.
    /// </summary>
    public static TrialResult Trial(string data, int level, int fps, AutoplayPlayer player, int seed, int lives, float maxSeconds, Func<IHand, IHand>? hand = null)
    {
        DataPaths.DataDirectory = data;
        GameBoot.ForgetGame();
        using var host = new HeadlessHost(frameSeconds: 1f / fps);
        return LevelTrial.Play(host, level, player, seed, lives, maxSeconds, hand);
    }

    /// <summary>Coins, keys and spare balls: a change marks a frame with an event even where no event was raised.</summary>
    public static (int, int, int) Held()
    {
        var save = GameLocalMgr.Instance;
        return (save.Coin, save.Key, save.BallNum);
    }

    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 20)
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

    public void Dispose()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
        Host.Dispose();
    }

    private static BenchGame? s_current;

    private static bool Watched(IPlayServices services) => services is EventWatch || (services is PlayServicesOverlay o && Watched(o.Inner));

    /// <summary>
    /// The game's play services, marking a frame as one with an event when a toast, a screen or an
    /// effect is shown: a pickup that adds nothing (a fourth key) raises no event of its own.
    /// </summary>
    private sealed class EventWatch(IPlayServices inner) : PlayServicesOverlay(inner)
    {
        private static void Mark()
        {
            if (s_current is { } game) game.Eventful = true;
        }

        public override void ShowTip(TipsEnum kind) { Mark(); Inner.ShowTip(kind); }
        public override bool ShowScreen(string name) { Mark(); return Inner.ShowScreen(name); }
        public override void PlayParticles(GameObject effect) { Mark(); Inner.PlayParticles(effect); }
    }

    /// <summary>A temporary data folder for a section, deleted afterwards.</summary>
    public static void InTempData(string name, Action body) => InTempData(name, _ => body());

    /// <summary>A temporary data folder for a section, given to <paramref name="body"/> and deleted afterwards.</summary>
    public static void InTempData(string name, Action<string> body)
    {
        var before = DataPaths.DataDirectory;
        var data = Directory.CreateTempSubdirectory(name).FullName;
        Prepare(data);
        try
        {
            body(data);
        }
        finally
        {
            GameBoot.ForgetGame();
            DataPaths.DataDirectory = before;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
