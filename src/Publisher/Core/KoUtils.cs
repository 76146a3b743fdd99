using System.Text.Json.Nodes;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Publisher;

/// <summary>
/// Entry point of the publisher services layer: start-up, host choice, the publisher
/// configuration and its typed getters, readiness, the SDK log, the result messages of the
/// Android SDK and the host hooks. One live instance serves the whole run; screens reach the
/// layer through <see cref="instance"/>, <see cref="adManager"/>, <see cref="koTool"/> and the
/// class-wide getters. Main thread only. As a component, the live instance survives scene
/// changes and runs <see cref="PublisherServices.Frame"/> from its frame hook.
/// </summary>
public sealed partial class KoUtils : Component
{
    /// <summary>SDK version printed in the start-up log.</summary>
    public string version = "1.0.4";

    /// <summary>The host's variant of the local configuration.</summary>
    public JsonNode? configJsonData;

    /// <summary>The first component that initialised.</summary>
    public static KoUtils? instance;

    /// <summary>The ad manager, created during start-up.</summary>
    public static KoAdManager? adManager;

    /// <summary>The platform tool of the host.</summary>
    public static KoTool? koTool;

    /// <summary>Once ready, SDK lines reach the console only when this is true (always in the editor).</summary>
    public static bool show_log_to_console;

    /// <summary>Handle to the Android SDK class (Android host only).</summary>
    public static IAndroidJavaClass? androidBridgeClass;

    /// <summary>Unix time in milliseconds when the component was created.</summary>
    public static long luanch_time;

    /// <summary>True once the server-init event has been emitted.</summary>
    public static bool commonIsInit;

    private static readonly List<Action> serverInitEvents = [];

    /// <summary>True when the component is attached to a scene object.</summary>
    public bool IsAttached { get; private set; }

    protected override void OnCreate()
    {
        IsAttached = true;
        init();
        if (instance != this) return;
        GameObject.KeepAcrossSceneLoads();
        Application.PauseChanged += KoTimer.OnApplicationPause;
    }

    protected override void OnFrame()
    {
        if (instance == this) PublisherServices.Frame();
    }

    protected override void OnDispose()
    {
        if (instance == this) Application.PauseChanged -= KoTimer.OnApplicationPause;
    }

    /// <summary>Start-up: runs when the component is created.</summary>
    public void init()
    {
        luanch_time = ConvertDateTimeToLong();
        if (instance != null) return;
        showLog("Ko广告组件， 版本：" + version + " init");
        instance = this;
        configJsonData = loadConfig();
        adManager = new KoAdManager();
        if (PlatUtils.isAndroid)
        {
            showLog("当前平台为：Android");
            koTool = new KoToolNativeAndroid();
            try
            {
                androidBridgeClass = OpenAndroidClass();
            }
            catch (Exception e)
            {
                showLog("erro JNI类没有找到！ #msg=" + e.Message);
            }
        }
        else if (PlatUtils.isWechat)
        {
            showLog("当前平台为：微信小游戏");
            koTool = new KoToolWechat();
            showLog("本地配置文件：" + KoRedact.Json(configJsonData));
        }
        else
        {
            showLog("当前平台为：编辑器");
            koTool = new KoToolDebug();
        }
        registerServerInitEvent(() =>
        {
            showLog("组件配置初始化完成，执行广告配置初始化！");
            show_log_to_console = getConfigBooleanValue("show_log_to_console", false);
            adManager?.initAdConfig();
        });
        koTool.init(configJsonData);
    }

    /// <summary>Loads "KoConfig/configs" and returns the host's variant ("wechat" or "test").</summary>
    public JsonNode? loadConfig()
    {
        string? text = PublisherServices.Resources.LoadText("KoConfig/configs");
        configJsonData = KoJson.TryParseObject(text);
        if (configJsonData == null)
        {
            // A broken build should still start: the SDK then runs on the getters' defaults.
            showLog("erro 本地配置文件缺失或格式错误：KoConfig/configs");
            configJsonData = new JsonObject();
        }
        return configJsonData[PlatUtils.isWechat ? "wechat" : "test"];
    }

    /// <summary>Runs the callback now when the SDK is ready, otherwise when it becomes ready.</summary>
    public static void registerServerInitEvent(Action callback)
    {
        if (commonIsInit) Run(callback);
        else serverInitEvents.Add(callback);
    }

    /// <summary>Called by the platform tool when the host's configuration is ready.</summary>
    public void emitServerInit()
    {
        showLog("组件初始化成功！");
        commonIsInit = true;
        var queued = serverInitEvents.ToArray();
        serverInitEvents.Clear();
        foreach (var callback in queued) Run(callback);
    }

    /// <summary>Readiness test made before every ad operation.</summary>
    public static bool checkCommonIsInit()
    {
        if (!commonIsInit) showLog("组件未初始化成功！");
        return commonIsInit;
    }

    /// <summary>The SDK log: "[KoCommon]:" followed by the message's text form.</summary>
    public static void showLog(object? message)
    {
        if (!PlatUtils.isDebug && commonIsInit && !show_log_to_console) return;
        PublisherServices.Log.Info("[KoCommon]:" + KoText.Of(message));
    }

    public static string getConfigStrValue(string key, string defaultValue) =>
        TryGetConfig(key, out var v) ? KoJson.TextForm(v) : defaultValue;

    public static int getConfigIntValue(string key, int defaultValue)
    {
        if (!TryGetConfig(key, out var v)) return defaultValue;
        if (int.TryParse(KoJson.TextForm(v), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
        return Unreadable(key, defaultValue);
    }

    public static float getConfigFloatValue(string key, float defaultValue)
    {
        if (!TryGetConfig(key, out var v)) return defaultValue;
        if (float.TryParse(KoJson.TextForm(v), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        return Unreadable(key, defaultValue);
    }

    public static bool getConfigBooleanValue(string key, bool defaultValue)
    {
        if (!TryGetConfig(key, out var v)) return defaultValue;
        string text = KoJson.TextForm(v);
        if (text == "true") return true;
        if (text == "false") return false;
        return bool.TryParse(text.Trim(), out bool b) ? b : Unreadable(key, defaultValue);
    }

    /// <summary>The value itself; null stands for the empty value (no elements, empty JSON text).</summary>
    public static JsonNode? getConfigJsonArryValue(string key) => TryGetConfig(key, out var v) ? v : null;

    /// <summary>Current Unix time in milliseconds.</summary>
    public static long ConvertDateTimeToLong() => (PublisherServices.Clock.UtcNowTicks - 621355968000000000L) / 10000L;

    /// <summary>
    /// A message from the host to this component, as the Android SDK sends its results
    /// ("rewardVideoAdCallBack", "payCallBack").
    /// </summary>
    public void OnHostMessage(string method, string text)
    {
        switch (method)
        {
            case "rewardVideoAdCallBack": rewardVideoAdCallBack(text); break;
            case "payCallBack": payCallBack(text); break;
            default: showLog("warn:未知的原生消息 #method=" + method); break;
        }
    }

    /// <summary>The rewarded-video outcome sent by the Android SDK.</summary>
    public void rewardVideoAdCallBack(string result)
    {
        showLog("rewardVideoAdCallBack result：" + KoRedact.Reply(result));
        adManager?.rewardVideoAdCallBack(result);
    }

    /// <summary>The outcome of a purchase made in the remove-ads widget; code 1 removes ads for good.</summary>
    public void payCallBack(string result)
    {
        if (!TryParseResult(result, out int code, out string msg))
        {
            showLog("erro payCallBack 结果格式错误，忽略：" + KoRedact.Reply(result));
            return;
        }
        showLog("payCallBack #code=" + KoText.Of(code) + " #msg=" + msg);
        if (code != 1) return;
        adManager?.hideBannerAd();
        PublisherServices.Store.SetString("remove_ad", "true");
        PublisherServices.Store.Flush();
    }

    /// <summary>Sends a GET request as a routine of the SDK; the outcome comes back through the callback.</summary>
    public static void sendGetRequest(string url, HttpRequestCallBack? callBack) =>
        PublisherServices.Routines.Start(KoHttpRequest.GetRequest(url, callBack));

    /// <summary>The same, giving up after <paramref name="timeoutSeconds"/> at most.</summary>
    internal static void sendGetRequest(string url, HttpRequestCallBack? callBack, float timeoutSeconds) =>
        PublisherServices.Routines.Start(KoHttpRequest.GetRequest(url, callBack, timeoutSeconds));

    /// <summary>WeChat host hook for banners; shows nothing in this program.</summary>
    public static void showKyxBannerAd(int location) => Hook("showKyxBannerAd", KoText.Of(location));

    /// <summary>WeChat host hook for interstitials; shows nothing in this program.</summary>
    public static void showKyxIntersititialAd(int location) => Hook("showKyxIntersititialAd", KoText.Of(location));

    /// <summary>WeChat host hook that hides the banner; does nothing in this program.</summary>
    public static void hideKyxBannerAd() => Hook("hideKyxBannerAd", "");

    /// <summary>WeChat host hook for custom ads, given the JSON of their placement.</summary>
    public static void showKyxCustomAd(string param) => Hook("showKyxCustomAd", param);

    /// <summary>WeChat host hook that hides a custom ad.</summary>
    public static void hideKyxCustomAd(int location) => Hook("hideKyxCustomAd", KoText.Of(location));

    /// <summary>Parses a host result {"code": integer, "msg": text}; false when it is not one.</summary>
    internal static bool TryParseResult(string? text, out int code, out string msg)
    {
        code = 0;
        msg = "";
        var obj = KoJson.TryParseObject(text);
        if (obj == null || !KoJson.TryInt(obj["code"], out code)) return false;
        msg = KoJson.TextForm(obj["msg"]);
        return true;
    }

    internal static IAndroidJavaClass OpenAndroidClass() =>
        (PublisherServices.Android ?? throw new InvalidOperationException("no Java bridge on this host"))
        .Open(KoConstant.JniClassName);

    internal static void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // The SDK never raises to the game; a failing callback is reported and the rest go on.
            PublisherServices.Log.Error("[KoCommon]:erro 回调异常 #msg=" + e.Message);
        }
    }

    internal static void Reset()
    {
        instance = null;
        adManager = null;
        koTool = null;
        show_log_to_console = false;
        androidBridgeClass = null;
        luanch_time = 0;
        commonIsInit = false;
        serverInitEvents.Clear();
        _moreGamesWidget = null;
        _privacyWidget = null;
        _removeAdWidget = null;
    }

    private static bool TryGetConfig(string key, out JsonNode? value)
    {
        value = null;
        if (koTool == null)
        {
            showLog("组件未初始化！");
            return false;
        }
        value = koTool.getConfig(key);
        if (value == null)
        {
            showLog("配置中没有" + key + "参数！");
            return false;
        }
        return true;
    }

    private static T Unreadable<T>(string key, T defaultValue)
    {
        // A value of the wrong type is treated as a missing one.
        showLog("配置中没有" + key + "参数！");
        return defaultValue;
    }

    private static void Hook(string name, string argument) => PublisherServices.Wechat?.Hook(name, argument);
}
