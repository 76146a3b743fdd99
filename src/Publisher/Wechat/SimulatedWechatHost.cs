using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>
/// Our stand-in for the WeChat mini-game host. Every operation is recorded in <see cref="Calls"/>;
/// answers (SDK ready, login, rewarded-video events) arrive on later frames through the
/// publisher's main-thread queue, one event per frame, as a real host's callbacks would.
/// </summary>
public sealed class SimulatedWechatHost : IWechatHost
{
    private readonly List<string> _calls = [];
    private readonly List<SimulatedWechatVideoAd> _videoAds = [];

    /// <summary>When true, starting the host SDK throws.</summary>
    public bool InitThrows { get; set; }

    /// <summary>When false, the host SDK never reports that it is ready.</summary>
    public bool InitCompletes { get; set; } = true;

    /// <summary>The login code handed out; null makes the login fail with <see cref="LoginError"/>.</summary>
    public string? LoginCode { get; set; } = "sim-login-code-0001";

    /// <summary>The failure message of a login when <see cref="LoginCode"/> is null.</summary>
    public string LoginError { get; set; } = "login:fail simulated";

    /// <summary>The system information the host reports.</summary>
    public JsonObject SystemInfo { get; set; } = new()
    {
        ["brand"] = "Quenby",
        ["model"] = "Simulated host",
        ["platform"] = "devtools",
        ["system"] = "Linux",
        ["screenWidth"] = 360,
        ["screenHeight"] = 640,
        ["pixelRatio"] = 3,
        ["language"] = "zh_CN",
        ["version"] = "8.0.0",
    };

    /// <summary>Scripts for the next rewarded videos shown, one list of events per show; when empty a video is watched to the end.</summary>
    public Queue<WechatVideoEvent[]> VideoScripts { get; } = new();

    /// <summary>Every operation received, in order ("initSDK", "login", "show", "hook:hideKyxBannerAd:" and so on).</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The rewarded-video ads created so far.</summary>
    public IReadOnlyList<SimulatedWechatVideoAd> VideoAds => _videoAds;

    public void InitSdk(Action<int> onReady)
    {
        _calls.Add("initSDK");
        if (InitThrows) throw new InvalidOperationException("initSDK failed (simulated)");
        if (InitCompletes) PublisherServices.MainThread.Post(() => onReady(0));
    }

    public JsonObject GetSystemInfoSync()
    {
        _calls.Add("getSystemInfoSync");
        return (JsonObject)SystemInfo.DeepClone();
    }

    public void Login(Action<string> onSuccess, Action<string> onFail)
    {
        _calls.Add("login");
        string? code = LoginCode;
        string error = LoginError;
        PublisherServices.MainThread.Post(() =>
        {
            if (code != null) onSuccess(code);
            else onFail(error);
        });
    }

    public IWechatRewardedVideoAd CreateRewardedVideoAd(string adUnitId)
    {
        _calls.Add("createRewardedVideoAd:" + adUnitId);
        var ad = new SimulatedWechatVideoAd(this, adUnitId);
        _videoAds.Add(ad);
        return ad;
    }

    public void VibrateShort() => _calls.Add("vibrateShort");

    public void VibrateLong() => _calls.Add("vibrateLong");

    public void Hook(string name, string argument) => _calls.Add("hook:" + name + ":" + argument);

    internal void Record(string call) => _calls.Add(call);

    internal WechatVideoEvent[] NextScript() =>
        VideoScripts.Count > 0 ? VideoScripts.Dequeue() : [WechatVideoEvent.ShowSucceeded, WechatVideoEvent.Closed(true)];
}
