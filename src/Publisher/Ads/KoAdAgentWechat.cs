/*
 * Answers rewarded-video requests from the events of a single host ad object. initAdConfig creates
 * that object and hooks its events; showReardVideo stores the caller, and the close, error or
 * failed-show path takes it through TakeCaller and answers it. A request made before initAdConfig
 * has found a host fails at once. The other ad kinds keep no state here beyond what KoAdAgentBase
 * holds.
 */
namespace Quenby.Publisher;

/// <summary>
/// The WeChat agent: the host's rewarded-video ads; banners, interstitials and custom ads go to
/// the host hooks of <see cref="KoUtils"/>.
/// </summary>
public sealed class KoAdAgentWechat : KoAdAgentBase
{
    /// <summary>The host's rewarded-video ad, none until the configuration is ready.</summary>
    public IWechatRewardedVideoAd? rewardedVideoAd;

    /// <summary>The caller waiting for the current rewarded video.</summary>
    public RewardVideoCallBack? rewardVideoCallBack;

    protected override string BannerRefreshLine => "服务器Banner 配置：#refreshBannerTime";

    protected override string IconRefreshLine => "服务器原生悬浮ICON 配置：#native_icon_refresh_time=";

    public override void init()
    {
    }

    public override void initAdConfig()
    {
        var configs = KoUtils.getConfigJsonArryValue("ad_location_configs");
        KoUtils.showLog("ad_location_configs:" + KoUtils.getConfigStrValue("ad_location_configs", "no value"));
        // With no placement entries the table is empty, and GetAdConfig then answers with both
        // switches on.
        if (KoJson.Text(configs).Length > 0) ReadLocationConfigs(configs);
        else adConfigs = new Dictionary<int, KoAdConfig>();
        StartTimedInterstitial(KoUtils.getConfigIntValue("interval_time_show_cp", -1));
        var host = PublisherServices.Wechat;
        // The placement switches and the timed interstitial are set up by now, so a missing host
        // only leaves rewardedVideoAd null, and showReardVideo then fails its caller.
        if (host == null)
        {
            KoUtils.showLog("erro 微信宿主不可用，激励视频无法创建");
            return;
        }
        host.GetSystemInfoSync();
        initRewardVideoAd(host);
    }

    private void initRewardVideoAd(IWechatHost host)
    {
        string id = KoUtils.getConfigStrValue("video_pos_id", "");
        KoUtils.showLog("Wechat initRewardVideoAd id=" + id);
        var ad = host.CreateRewardedVideoAd(id);
        rewardedVideoAd = ad;
        ad.OnError(message =>
        {
            KoUtils.showLog("reward videoAd error:" + message);
            var waiting = TakeCaller();
            waiting?.onFail?.Invoke("激励视频加载异常！");
        });
        ad.OnClose(ended =>
        {
            KoUtils.showLog("reward videoAd close:" + KoText.Of(ended));
            var waiting = TakeCaller();
            // An error or a failed show may have answered the caller already; closing then pays
            // nobody.
            if (waiting == null) return;
            if (ended) waiting.onSuccess?.Invoke();
            else waiting.onFail?.Invoke("播放完整激励视频才能获取到奖励！");
        });
        ad.OnLoad(() => KoUtils.showLog("reward video OnLoad"));
    }

    public override void showReardVideo(RewardVideoCallBack? rewardVideoCallBack)
    {
        var earlier = this.rewardVideoCallBack;
        this.rewardVideoCallBack = rewardVideoCallBack;
        // Asking again with the same object is not a replacement and brings no failure; a null
        // request does replace, and fails, the one waiting.
        if (earlier != null && !ReferenceEquals(earlier, rewardVideoCallBack))
        {
            // A caller that is replaced would otherwise wait for ever: it is told its video failed.
            KoUtils.showLog("warn:新的激励视频请求替换了等待中的请求");
            earlier.onFail?.Invoke("激励视频加载失败！");
        }
        var ad = rewardedVideoAd;
        if (ad == null)
        {
            TakeCaller()?.onFail?.Invoke("激励视频加载失败！");
            return;
        }
        // A successful show only logs: the caller stays stored until OnClose or OnError, since the
        // reward depends on the video being watched to its end.
        ad.Show(
            () => KoUtils.showLog("激励视频展示成功！"),
            _ =>
            {
                KoUtils.showLog("激励视频展示失败！");
                // The new load can only serve a later request; this caller is failed, not retried.
                ad.Load();
                TakeCaller()?.onFail?.Invoke("激励视频加载失败！");
            });
    }

    public override void showIntersititialVideoAd()
    {
    }

    public override void showCustomAd(KoAdParame koAdParame) => KoUtils.showKyxCustomAd(koAdParame.ToJson());

    public override void hideCustomAd(int location) => KoUtils.hideKyxCustomAd(location);

    protected override void BannerTask(int location, bool isTimeRefresh) =>
        KoUtils.showLog("Wechat showBannerTimerTask id=" + KoUtils.getConfigStrValue("banner_pos_id", ""));

    protected override void RemoveBanner() => KoUtils.hideKyxBannerAd();

    protected override void ShowInterstitial(KoAdParame koAdParame) => KoUtils.showKyxIntersititialAd(koAdParame.location);

    protected override void ShowIcon(KoAdParame koAdParame, bool refresh)
    {
        // Timer ticks stop here, so only a direct request updates the caller's object.
        if (refresh) return;
        koAdParame.winSizeWidth = PublisherServices.Ui.ScreenWidth;
        koAdParame.winSizeHeight = PublisherServices.Ui.ScreenHeight;
        koAdParame.parent = null;
    }

    protected override void RemoveIcon()
    {
    }

    /// <summary>
    /// Clears the field before the caller is answered, so a second event for the same video finds
    /// null, and a new request made inside the answer is not wiped afterwards.
    /// </summary>
    private RewardVideoCallBack? TakeCaller()
    {
        var waiting = rewardVideoCallBack;
        rewardVideoCallBack = null;
        return waiting;
    }
}
