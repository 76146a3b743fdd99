namespace Quenby.Publisher;

/// <summary>
/// The engine and host services the publisher layer runs on, wired by the game at start, and
/// the per-frame entry <see cref="Frame"/> that the game calls once every frame on the main thread.
/// </summary>
public static class PublisherServices
{
    private static readonly List<Action> _frameHooks = [];

    /// <summary>Frame times and the wall clock.</summary>
    public static IPublisherClock Clock { get; set; } = new StopwatchPublisherClock();

    /// <summary>The persistent key-value store ("remove_ad", "st_key_uid", <see cref="KOLocalStorage"/>).</summary>
    public static IKeyValue Store { get; set; } = new MemoryKeyValue();

    /// <summary>The engine's log.</summary>
    public static IPublisherLog Log { get; set; } = ConsolePublisherLog.Instance;

    /// <summary>Built-in text resources.</summary>
    public static IResourceText Resources { get; set; } = FileResourceText.NextToExecutable();

    /// <summary>The interface layer the widgets and placeholder ads are made in.</summary>
    public static IPublisherUi Ui { get; set; } = new PublisherCanvasUi();

    /// <summary>
    /// Puts a text the layer draws on screen (a placeholder's caption, a widget's label) into the
    /// player's language: given the text's key ("Ko/BtnDownLoad") and the text as the layer
    /// writes it, it answers what to draw. The game sets it when it has chosen the language;
    /// until then, and after <see cref="ResetLocalizeText"/>, texts are drawn as written.
    /// </summary>
    public static Func<string, string, string> LocalizeText { get; set; } = AsWritten;

    /// <summary>Draws the layer's texts as written again.</summary>
    public static void ResetLocalizeText() => LocalizeText = AsWritten;

    private static string AsWritten(string key, string written) => written;

    /// <summary>One of the layer's own on-screen texts in the player's language; its key is "Ko/" + <paramref name="name"/>.</summary>
    internal static string Localized(string name, string written) => LocalizeText("Ko/" + name, written);

    /// <summary>The Java bridge (Android host only).</summary>
    public static IAndroidBridge? Android { get; set; }

    /// <summary>The WeChat mini-game host (WeChat host only).</summary>
    public static IWechatHost? Wechat { get; set; }

    /// <summary>The runner of routines (HTTP requests). The default is stepped by <see cref="Frame"/>.</summary>
    public static IPublisherRoutines Routines { get; set; } = new PublisherRoutineRunner();

    /// <summary>Host messages and callbacks waiting for the main thread.</summary>
    public static PublisherMainThread MainThread { get; } = new();

    /// <summary>
    /// Runs the layer on the engine: its clock, log, built-in resources and routines, the given
    /// persistent store, and the engine's UI for its widgets, placeholder ads and messages. The SDK component then drives
    /// <see cref="Frame"/> from its own frame hook.
    /// </summary>
    public static void UseEngine(Quenby.Platform.Storage.KeyValueStore store)
    {
        Clock = new EnginePublisherClock();
        Store = new KeyValueStoreAdapter(store);
        Log = new EnginePublisherLog();
        Resources = new EngineResourceText();
        Routines = new EnginePublisherRoutines();
        Ui = new PublisherCanvasUi();
    }

    /// <summary>
    /// One frame of the publisher layer: host messages, routines, the timer pass, then the
    /// per-frame work of placeholder ads. Allocates nothing when nothing is pending.
    /// </summary>
    public static void Frame()
    {
        if (Clock is StopwatchPublisherClock own) own.BeginFrame();
        MainThread.Drain();
        if (Routines is PublisherRoutineRunner runner) runner.Step();
        KoTimer.FramePass();
        for (int i = 0; i < _frameHooks.Count; i++) _frameHooks[i]();
    }

    /// <summary>Adds work that runs at the end of every publisher frame.</summary>
    internal static void AddFrameHook(Action hook)
    {
        if (!_frameHooks.Contains(hook)) _frameHooks.Add(hook);
    }

    /// <summary>Forgets every run-time state of the layer, as a new run of the program would start.</summary>
    internal static void ForgetRun()
    {
        KoUtils.Reset();
        KoTimer.Reset();
        KoGameAnalytics.Reset();
        KoAdAgentNativeAndroid.androidBridgeClass = null;
        KoToolNativeAndroid.androidBridgeClass = null;
        KoAESUtils.ResetSettings();
        KoToolWechat.ResetSettings();
        KoHttpRequest.ResetSettings();
        KoAdAgentDebug.ResetSettings();
        PlatUtils.Reset();
        MainThread.Clear();
        if (Routines is PublisherRoutineRunner runner) runner.Clear();
        _frameHooks.Clear();
    }
}
