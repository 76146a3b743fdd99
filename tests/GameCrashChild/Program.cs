using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Hosts;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;
using Quenby.Platform.UI;

// Usage: GameCrashChild DATA_DIR
// Runs the game headless in DATA_DIR with the autopilot, pressing on through the end-of-level
// screens, until it is killed or a signal closes it. Each time the stored record has changed and
// the store has written it, prints "saved <record>"; after a clean close prints "closed <record>".
Log.ConsoleEnabled = false;
DataPaths.DataDirectory = Path.GetFullPath(args[0]);
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
string last = "";
using (var host = new HeadlessHost(1f / 60f))
{
    KeyValueStore? store = null;
    using var signals = ShutdownSignals.Listen(host.Engine, () => store?.AwaitWrites(TimeSpan.FromSeconds(2)));
    // As the game runs headless: a failing object is reported and the frame goes on.
    host.Engine.RethrowHookExceptions = false;
    GameBoot.Start(host.Engine, GameOptions.Parse([]));
    store = PlayerStore.Current;
    var pilot = new Autopilot(host.Engine.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight));
    var presser = new ScreenPresser(host);
    host.BeforeFrame += _ =>
    {
        pilot.Feed();
        presser.Feed();
    };
    while (!Application.QuitRequested)
    {
        host.Step();
        // Packages open on worker threads while the loading screen shows: give them real time, as the game does.
        if (GameBoot.IsLoading) Thread.Sleep(1);
        // What the game handed to the store in this frame is written before the next frame.
        store.AwaitWrites(Timeout.InfiniteTimeSpan);
        string record = store.GetString("Quenby");
        if (record == last) continue;
        last = record;
        output.WriteLine("saved " + record);
    }
    Application.NotifyQuitting();
}
using (var reopened = KeyValueStore.Open(DataPaths.StoreFile))
    output.WriteLine("closed " + reopened.GetString("Quenby"));
return 0;

/// <summary>Closes the win, lose, treasure-box and skin-trial screens a moment after each shows, as a hurried player would.</summary>
internal sealed class ScreenPresser(HeadlessHost host)
{
    private static readonly (string Screen, string Button)[] Closers =
    [
        ("UI_GameWin", "Btn_Close"),
        ("UI_GameLose", "Btn_Close"),
        ("UI_OpenBox", "Btn_close"),
        ("UI_SkinTrial", "Btn_close"),
    ];

    private int _shownFrames;
    private bool _pressed;

    public void Feed()
    {
        foreach (var (screen, button) in Closers)
        {
            if (!UIMgr.Instance.IsAvtiveUIctrl(screen)) continue;
            var view = UIMgr.Instance.GetViewByName(screen)!;
            // Every second or so once the screen has settled: a press while it animates may be ignored.
            _shownFrames++;
            if (_pressed)
            {
                host.Input.FeedButton(0, false);
                _pressed = false;
                return;
            }
            if (_shownFrames % 60 != 0) return;
            if (!view.view.TryGetValue(button, out var widget) || !widget.ActiveInHierarchy)
            {
                // The treasure box shows its close button once the keys are spent: open the next box.
                if (view is UI_OpenBox_Ctrl boxes) boxes.On_boxItem_Click(_shownFrames / 60 % 9);
                return;
            }
            var rect = widget.GetComponent<RectTransform>()!;
            host.Input.FeedPointer(rect.LocalToScreen(rect.Rect.Center));
            host.Input.FeedButton(0, true);
            _pressed = true;
            return;
        }
        _shownFrames = 0;
    }
}
