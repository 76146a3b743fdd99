using System.Text.Json.Nodes;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>
/// A fresh run of the publisher layer on a chosen host, with a manual clock, an in-memory store,
/// a captured log and the logical interface layer. Each test gets its own. Given a headless
/// engine, the layer runs on it instead: the engine's clock, the engine's UI, and the SDK as a
/// component whose frame hook drives it.
/// </summary>
public sealed class KoHarness : IDisposable
{
    public ManualClock Clock { get; } = new();
    public MemoryKeyValue Store { get; }
    public CapturingLog Log { get; } = new();
    public LogicalPublisherUi Ui { get; } = new();
    public MemoryResources Resources { get; } = new();
    public SimulatedAndroidSdk? Android { get; private set; }
    public SimulatedWechatHost? Wechat { get; private set; }
    public KoUtils? Utils { get; private set; }

    private readonly HeadlessHost? _engine;

    public KoHarness(MemoryKeyValue? store = null, HeadlessHost? engine = null)
    {
        _engine = engine;
        Store = store ?? new MemoryKeyValue();
        PublisherServices.ForgetRun();
        PublisherServices.Clock = Clock;
        PublisherServices.Store = Store;
        PublisherServices.Log = Log;
        PublisherServices.Ui = Ui;
        PublisherServices.Resources = Resources;
        PublisherServices.Android = null;
        PublisherServices.Wechat = null;
        PublisherServices.Routines = new PublisherRoutineRunner();
        if (engine != null)
        {
            PublisherServices.Clock = new EnginePublisherClock();
            PublisherServices.Ui = new PublisherCanvasUi();
        }
        // Ads may show at once unless a test asks for a quiet period or spacing.
        SetConfig(new JsonObject());
    }

    /// <summary>A variant with the keys given; both "test" and "wechat" get it.</summary>
    public void SetConfig(JsonObject variant, JsonObject? wechat = null) =>
        Resources.Texts["KoConfig/configs"] = new JsonObject
        {
            ["wechat"] = (wechat ?? variant).DeepClone(),
            ["test"] = variant.DeepClone(),
        }.ToJsonString();

    /// <summary>Parses "{...}" into a variant.</summary>
    public void SetConfig(string variantJson) => SetConfig((JsonObject)JsonNode.Parse(variantJson)!);

    /// <summary>Selects the host, installs its simulation and creates the SDK component.</summary>
    public KoUtils Start(PublisherHostKind host, Action<SimulatedAndroidSdk>? android = null, Action<SimulatedWechatHost>? wechat = null)
    {
        PlatUtils.Select(host);
        if (host == PublisherHostKind.Android)
        {
            var variant = JsonNode.Parse(Resources.Texts["KoConfig/configs"])!["test"];
            var config = (JsonObject)variant!.DeepClone();
            config.TryAdd("app_id", "android_app");
            config.TryAdd("version", "1.2.3");
            Android = SimulatedAndroidSdk.WithConfig(config);
            android?.Invoke(Android);
            PublisherServices.Android = Android;
        }
        if (host == PublisherHostKind.Wechat)
        {
            Wechat = new SimulatedWechatHost();
            wechat?.Invoke(Wechat);
            PublisherServices.Wechat = Wechat;
        }
        if (_engine != null) return Utils = new GameObject("KoUtils").AddComponent<KoUtils>();
        Utils = new KoUtils();
        Utils.init();
        return Utils;
    }

    public KoAdManager Ads => KoUtils.adManager!;

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Frame(float seconds = 1f / 60)
    {
        Clock.Step(seconds);
        PublisherServices.Frame();
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float step = 0.1f)
    {
        int frames = (int)Math.Round(seconds / step);
        for (int i = 0; i < frames; i++) Frame(step);
    }

    /// <summary>Runs frames in real time until the condition holds; false after the time-out. Counts the frames run.</summary>
    public bool PumpUntil(Func<bool> condition, double timeoutSeconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Frame();
            FramesPumped++;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Frames run by <see cref="PumpUntil"/>: proof the game loop kept going while a request was out.</summary>
    public int FramesPumped { get; private set; }

    /// <summary>Lines of the SDK log without the "[KoCommon]:" prefix.</summary>
    public IEnumerable<string> SdkLines => Log.Lines.Where(l => l.StartsWith("[KoCommon]:")).Select(l => l["[KoCommon]:".Length..]);

    public bool Logged(string sdkLine) => SdkLines.Contains(sdkLine);

    public void Dispose() => PublisherServices.ForgetRun();
}
