using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>
/// What the screens call at level start, win and failure: reports the level through the tool
/// and, at a level end, chooses the ad that follows (interstitial, interstitial video or
/// rewarded video). Also sends custom events. Main thread only.
/// </summary>
public static class KoGameAnalytics
{
    /// <summary>The level of the last start report.</summary>
    public static int cur_level;

    /// <summary>Handle to the Android SDK class, opened on first use (Android host only).</summary>
    public static IAndroidJavaClass? androidBridgeClass;

    public static void GameStart(int level)
    {
        cur_level = level;
        KoUtils.showLog("GameStart #level=" + KoText.Of(level));
        KoUtils.koTool?.ReportLevel(LevelStatus.GameStart, level);
    }

    public static void GameWin(int level)
    {
        KoUtils.showLog("GameWin #level=" + KoText.Of(level));
        KoUtils.koTool?.ReportLevel(LevelStatus.GameWin, level);
        showGameOverAd(LevelStatus.GameWin, level);
    }

    public static void GameFail(int level)
    {
        KoUtils.showLog("GameFail #level=" + KoText.Of(level));
        KoUtils.koTool?.ReportLevel(LevelStatus.GameFail, level);
        showGameOverAd(LevelStatus.GameFail, level);
    }

    /// <summary>The end-of-level ad: a video at every level that is a multiple of "auto_video_interval", else an interstitial.</summary>
    public static void showGameOverAd(string levelStatus, int level)
    {
        int n = KoUtils.getConfigIntValue("auto_video_interval", -1);
        string showType = KoUtils.getConfigStrValue("auto_video_show_type", "all");
        string videoType = KoUtils.getConfigStrValue("auto_video_type", "full_video");
        bool qualifies = n >= 1 && level % n == 0 &&
                         (showType == "all" ||
                          (showType == "success" && levelStatus == LevelStatus.GameWin) ||
                          (showType == "fail" && levelStatus == LevelStatus.GameFail));
        if (qualifies)
        {
            if (videoType == "reward_video")
            {
                KoUtils.showLog("结算显示激励视频广告！");
                KoUtils.adManager?.showReardVideoAd(null);
            }
            else
            {
                KoUtils.showLog("结算显示插屏视频广告！");
                KoUtils.adManager?.showIntersitialVideoAd();
            }
        }
        else
        {
            KoUtils.showLog("结算显示插屏广告！");
            KoUtils.adManager?.showIntersititialAd(KoAdLocation.Over);
        }
    }

    public static void EventWithName(string name)
    {
        KoUtils.showLog("上报自定义事件:" + name);
        CallAndroid("eventWithName", name);
    }

    public static void EventWithNameAndStringValue(string name, string value)
    {
        KoUtils.showLog("上报带字符串参数自定义事件:#name=" + name + " #value=" + value);
        CallAndroid("eventWithNameAndStringValue", name, value);
    }

    public static void EventWithNameAndIntValue(string name, float value)
    {
        KoUtils.showLog("上报带数字参数自定义事件:#name=" + name + " #value=" + KoText.Of(value));
        CallAndroid("eventWithNameAndIntValue", name, value);
    }

    public static void EventWithNameAndJsonValue(string name, JsonNode? value)
    {
        KoUtils.showLog("上报带JSON对象参数自定义事件:#name=" + name + " #value=" + (value is JsonObject or JsonArray ? KoRedact.Json(value) : KoJson.TextForm(value)));
        CallAndroid("eventWithNameAndJsonValue", name, KoJson.Text(value));
    }

    private static void CallAndroid(string method, params object?[] args)
    {
        if (!PlatUtils.isAndroid) return;
        if (androidBridgeClass == null)
        {
            try
            {
                androidBridgeClass = KoUtils.OpenAndroidClass();
            }
            catch (Exception e)
            {
                KoUtils.showLog("erro JNI类没有找到！ #msg=" + e.Message);
                return;
            }
        }
        KoAdAgentNativeAndroid.CallOn(androidBridgeClass, method, args);
    }

    internal static void Reset()
    {
        cur_level = 0;
        androidBridgeClass = null;
    }
}
