/*
 * Sends approved ad requests as static calls on one Java class, with placement data passed as JSON
 * text. init must open that class first; until then Call only logs. KoAdAgentBase applies the
 * placement switches and refresh timers, then reaches the host through the overrides here. No
 * result is returned: a rewarded video's outcome arrives at KoAdManager.rewardVideoAdCallBack.
 */
namespace Quenby.Publisher;

/// <summary>The Android agent: drives the publisher's Android SDK through the Java bridge.</summary>
public sealed class KoAdAgentNativeAndroid : KoAdAgentBase
{
    /// <summary>This agent's own handle to the Android SDK class.</summary>
    public static IAndroidJavaClass? androidBridgeClass;

    protected override string BannerRefreshLine => "服务器Banner 配置：#refreshBannerTime";

    protected override string IconRefreshLine => "服务器原生悬浮ICON 配置：#native_icon_refresh_time=";

    public override void init()
    {
        // A failed open is only logged and leaves the static handle as it was: null on a first
        // start, so later calls log and do nothing.
        try
        {
            androidBridgeClass = KoUtils.OpenAndroidClass();
        }
        catch (Exception e)
        {
            KoUtils.showLog("erro JNI类没有找到！ #msg=" + e.Message);
        }
    }

    public override void initAdConfig()
    {
        var configs = KoUtils.getConfigJsonArryValue("ad_location_configs");
        PublisherServices.Log.Info("ad_location_configs:" + KoUtils.getConfigStrValue("ad_location_configs", "no value"));
        if (KoJson.Text(configs).Length > 0) ReadLocationConfigs(configs);
        else adConfigs = new Dictionary<int, KoAdConfig>();
        StartTimedInterstitial(KoUtils.getConfigIntValue("interval_time_show_cp", -1));
    }

    /// <summary>
    /// The callback is not used here: KoAdManager stores it before this call and answers it when
    /// the SDK's message comes.
    /// </summary>
    public override void showReardVideo(RewardVideoCallBack? rewardVideoCallBack) => Call("showVideo");

    public override void showIntersititialVideoAd() => Call("showFullScreenVideo");

    public override void showCustomAd(KoAdParame koAdParame)
    {
    }

    public override void hideCustomAd(int location)
    {
    }

    protected override void BannerTask(int location, bool isTimeRefresh) =>
        Call("showBanner", new KoAdParame(location, isTimeRefresh).ToJson());

    protected override void RemoveBanner() => Call("hideBanner", "");

    protected override void ShowInterstitial(KoAdParame koAdParame) => Call("showInterstitial");

    protected override void ShowIcon(KoAdParame koAdParame, bool refresh)
    {
        // The refresh timer passes the same object again, so the window size is read anew for each
        // showing.
        koAdParame.winSizeWidth = PublisherServices.Ui.ScreenWidth;
        koAdParame.winSizeHeight = PublisherServices.Ui.ScreenHeight;
        koAdParame.parent = null;
        Call("showNativeIcon", koAdParame.ToJson());
    }

    protected override void RemoveIcon() => Call("hideNativeIcon");

    /// <summary>A call into the Android SDK that reports, instead of raising, when the bridge is missing or fails.</summary>
    internal static void Call(string method, params object?[] args) => CallOn(androidBridgeClass, method, args);

    /// <summary>
    /// Returns nothing, so a caller can tell a failed call from a good one only by the log.
    /// </summary>
    internal static void CallOn(IAndroidJavaClass? bridge, string method, params object?[] args)
    {
        if (bridge == null)
        {
            KoUtils.showLog("erro 安卓SDK不可用，无法调用：" + method);
            return;
        }
        try
        {
            bridge.CallStatic(method, args);
        }
        catch (Exception e)
        {
            KoUtils.showLog("erro 调用安卓SDK失败：" + method + " #msg=" + e.Message);
        }
    }
}
