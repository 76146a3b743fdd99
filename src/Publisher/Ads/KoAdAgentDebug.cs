namespace Quenby.Publisher;

/// <summary>
/// The editor agent: the game runs with no host, and every placement shows a placeholder of
/// our own (banner, closable interstitial, floating icon, and a rewarded video that pays only
/// when watched to its end).
/// </summary>
public sealed class KoAdAgentDebug : KoAdAgentBase
{
    /// <summary>
    /// Length in real seconds of the placeholder rewarded video; 0 or less grants every video at
    /// once with no placeholder (for automated runs).
    /// </summary>
    public static float rewardVideoSeconds = DefaultRewardVideoSeconds;

    /// <summary>The default length of the placeholder rewarded video.</summary>
    public const float DefaultRewardVideoSeconds = 5f;

    public KoAdAgentDebug() => adConfigs = new Dictionary<int, KoAdConfig>();

    protected override string BannerRefreshLine => "服务器Banner 配置：#refreshBannerTime:";

    protected override string IconRefreshLine => "服务器原生悬浮ICON 配置：#icon_jump_native=";

    public override void init()
    {
    }

    public override void initAdConfig()
    {
        adConfigs = new Dictionary<int, KoAdConfig>();
        var configs = KoUtils.getConfigJsonArryValue("ad_location_configs");
        if (KoJson.Text(configs).Length == 0) return;
        ReadLocationConfigs(configs);
        StartTimedInterstitial(KoUtils.getConfigFloatValue("interval_time_show_cp", -1f));
    }

    public override void showReardVideo(RewardVideoCallBack? rewardVideoCallBack)
    {
        var utils = KoUtils.instance;
        if (rewardVideoSeconds <= 0f || utils == null || utils.createNativeRewardVideo(rewardVideoCallBack, rewardVideoSeconds) == null)
            rewardVideoCallBack?.onSuccess?.Invoke();
    }

    public override void showIntersititialVideoAd()
    {
    }

    public override void showCustomAd(KoAdParame koAdParame)
    {
    }

    public override void hideCustomAd(int location)
    {
    }

    protected override void BannerTask(int location, bool isTimeRefresh) => KoUtils.instance?.createNativeBanner();

    protected override void RemoveBanner() => KoUtils.instance?.destroyBanner();

    protected override void ShowInterstitial(KoAdParame koAdParame) => KoUtils.instance?.createNativeIntersitial();

    protected override void ShowIcon(KoAdParame koAdParame, bool refresh) => KoUtils.instance?.createNativeIcon(koAdParame);

    protected override void RemoveIcon() => KoUtils.instance?.destroyNativeIcon();

    internal static void ResetSettings() => rewardVideoSeconds = DefaultRewardVideoSeconds;
}
