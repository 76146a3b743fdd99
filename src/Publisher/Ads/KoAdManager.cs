namespace Quenby.Publisher;

/// <summary>
/// The one door through which the game asks for ads. It applies the rules every host shares
/// (readiness, the purchased remove-ads flag, the quiet period after launch, the spacing of
/// interstitials and their optional delay) and passes approved requests to the host's agent.
/// Refused requests change nothing and never block: a refused rewarded video fails at once.
/// </summary>
public sealed class KoAdManager
{
    /// <summary>The caller waiting for a rewarded-video result from the Android SDK.</summary>
    public RewardVideoCallBack? rewardVideoCallBackObj;

    /// <summary>The agent of the current host.</summary>
    public AdAgent adAgent = null!;

    /// <summary>Unix time in milliseconds of the last approved interstitial.</summary>
    public long _insertLastShowTime;

    /// <summary>Delayed interstitials not shown yet: their timer's tag and their placement.</summary>
    private readonly List<(int tag, int location)> _delayedIntersititials = [];

    public KoAdManager() => init();

    public void init()
    {
        KoUtils.showLog("KoAdManager init!");
        if (PlatUtils.isAndroid) adAgent = new KoAdAgentNativeAndroid();
        else if (!PlatUtils.isWechat) adAgent = new KoAdAgentDebug();
        else adAgent = new KoAdAgentWechat();
        adAgent.init();
    }

    public void initAdConfig() => adAgent.initAdConfig();

    public void showBannerAd(int koAdLocation)
    {
        KoUtils.showLog("展示Banner广告 #location=" + KoText.Of(koAdLocation));
        if (!KoUtils.checkCommonIsInit() || checkIsRemoveAd("Banner") || !checkShowAdTime()) return;
        adAgent.showBannerAd(new KoAdParame(koAdLocation, false));
    }

    public void hideBannerAd()
    {
        if (!KoUtils.checkCommonIsInit()) return;
        KoUtils.showLog("隐藏Banner广告");
        adAgent.hideBannerAd();
    }

    public void showIntersititialAd(int koAdLocation)
    {
        KoUtils.showLog("展示插屏广告 #location=" + KoText.Of(koAdLocation));
        if (!KoUtils.checkCommonIsInit() || checkIsRemoveAd("插屏") || !checkShowAdTime() || !checkInsertAdTime()) return;
        var param = new KoAdParame(koAdLocation, false);
        float delay = KoUtils.getConfigFloatValue("interstitial_delay_show_time", 0f);
        if (delay > 0f)
        {
            KoUtils.showLog("延迟：" + KoText.Of(delay) + "秒，展示插屏广告 #location=" + KoText.Of(koAdLocation));
            // Real seconds: an interstitial asked for on the pause screen shows over it, while time stands still.
            int tag = 0;
            tag = KoTimer.SetRealTimeout(delay, () =>
            {
                _delayedIntersititials.Remove((tag, koAdLocation));
                adAgent.showIntersititialAd(param);
            });
            _delayedIntersititials.Add((tag, koAdLocation));
        }
        else
        {
            adAgent.showIntersititialAd(param);
        }
    }

    /// <summary>
    /// Drops the delayed interstitials asked for at <paramref name="koAdLocation"/> that have not
    /// shown yet: the screen that asked for them has gone, and they must not cover what follows.
    /// </summary>
    public void cancelIntersititialAd(int koAdLocation)
    {
        for (int i = _delayedIntersititials.Count - 1; i >= 0; i--)
        {
            var (tag, location) = _delayedIntersititials[i];
            if (location != koAdLocation) continue;
            KoTimer.ClearTimer(tag);
            _delayedIntersititials.RemoveAt(i);
            KoUtils.showLog("取消延迟的插屏广告 #location=" + KoText.Of(koAdLocation));
        }
    }

    public void showIntersitialVideoAd()
    {
        KoUtils.showLog("展示插屏视频广告");
        if (!KoUtils.checkCommonIsInit() || !checkShowAdTime() || checkIsRemoveAd("插屏视频")) return;
        adAgent.showIntersititialVideoAd();
    }

    /// <summary>
    /// Shows a rewarded video. The callback is answered exactly once, with success only when the
    /// video was watched to its end; before the SDK is ready it fails at once.
    /// </summary>
    public void showReardVideoAd(RewardVideoCallBack? rewardVideoCallBack)
    {
        KoUtils.showLog("展示激励视频广告");
        if (KoUtils.commonIsInit)
        {
            RewardVideoCallBack? once = rewardVideoCallBack == null ? null : RewardVideoCallBack.Once(rewardVideoCallBack);
            if (once != null) rewardVideoCallBackObj = once;
            adAgent.showReardVideo(once);
        }
        else if (rewardVideoCallBack != null)
        {
            KoUtils.Run(() => rewardVideoCallBack.onFail?.Invoke("激励视频加载失败！"));
        }
    }

    /// <summary>The rewarded-video outcome from the Android SDK.</summary>
    public void rewardVideoAdCallBack(string result)
    {
        var waiting = rewardVideoCallBackObj;
        if (!KoUtils.TryParseResult(result, out int code, out string msg))
        {
            // An unreadable outcome is no proof the video was watched: the caller is told it failed.
            KoUtils.showLog("erro rewardVideoAdCallBack 结果格式错误：" + KoRedact.Reply(result));
            rewardVideoCallBackObj = null;
            waiting?.onFail?.Invoke("激励视频加载失败！");
            return;
        }
        KoUtils.showLog("rewardVideoAdCallBack #code=" + KoText.Of(code) + " #msg=" + msg);
        if (waiting == null) return;
        rewardVideoCallBackObj = null;
        if (code == 1) waiting.onSuccess?.Invoke();
        else waiting.onFail?.Invoke(msg);
    }

    /// <summary>Shows the floating native icon; always returns none.</summary>
    public IPublisherNode? showNativeIconAd(KoAdParame koAdParame)
    {
        KoUtils.showLog("展示原生悬浮ICON广告");
        if (!KoUtils.checkCommonIsInit() || !checkShowAdTime()) return null;
        if (KoUtils.getConfigIntValue("native_icon_refresh_time", -1) <= 0)
        {
            KoUtils.showLog("服务器未开启原生悬浮ICON");
            return null;
        }
        adAgent.showNativeIcon(koAdParame);
        return null;
    }

    public void hideNativeIcon()
    {
        if (!KoUtils.checkCommonIsInit()) return;
        KoUtils.showLog("隐藏原生悬浮ICON广告");
        adAgent.hideNativeIcon();
    }

    public void showCustomAd(KoAdParame koAdParame)
    {
        if (!KoUtils.checkCommonIsInit() || !checkShowAdTime()) return;
        KoUtils.showLog("显示原生模版广告");
        adAgent.showCustomAd(koAdParame);
    }

    public void hideCustomAd(int location)
    {
        if (!KoUtils.checkCommonIsInit()) return;
        KoUtils.showLog("隐藏原生模版广告");
        adAgent.hideCustomAd(location);
    }

    /// <summary>The quiet period after launch: true when ads may show.</summary>
    public bool checkShowAdTime()
    {
        if (!KoUtils.commonIsInit) return false;
        float first = KoUtils.getConfigFloatValue("first_show_ad_time", 0f);
        float t = first > 0f ? first : 0f;
        long elapsed = (KoUtils.ConvertDateTimeToLong() - KoUtils.luanch_time) / 1000;
        KoUtils.showLog("验证当前广告显示时间：#showAdTime=" + KoText.Of(t) + " #interval=" + KoText.Of(elapsed));
        return t <= elapsed;
    }

    /// <summary>The least spacing of interstitials: true (and the time recorded) when one may show.</summary>
    public bool checkInsertAdTime()
    {
        if (!KoUtils.commonIsInit) return false;
        float interval = KoUtils.getConfigFloatValue("interstitial_show_interval_time", 0f);
        float iv = interval > 0f ? interval : -1f;
        long now = KoUtils.ConvertDateTimeToLong();
        long elapsed = (now - _insertLastShowTime) / 1000;
        KoUtils.showLog("验证当前插屏广告显示时间：#showAdTime=" + KoText.Of(iv) + " #interval=" + KoText.Of(elapsed));
        if (iv > elapsed) return false;
        _insertLastShowTime = now;
        return true;
    }

    /// <summary>True (refuse) when ads were removed by a purchase.</summary>
    public bool checkIsRemoveAd(string adType)
    {
        if (PublisherServices.Store.GetString("remove_ad", "false") == "false") return false;
        KoUtils.showLog("已经购买了去除广告功能，不显示" + adType + "广告！");
        return true;
    }
}
