using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>
/// What the three agents share: the per-placement switches, the banner and native-icon refresh
/// timers and the timed interstitial. Each agent supplies what it puts on its host.
/// </summary>
public abstract class KoAdAgentBase : AdAgent
{
    /// <summary>Per-placement switches by placement number.</summary>
    public Dictionary<int, KoAdConfig>? adConfigs;

    /// <summary>Tag of the banner refresh timer, -1 when none.</summary>
    public int refreshBannerTimer = -1;

    /// <summary>Tag of the native-icon refresh timer, -1 when none.</summary>
    public int refreshIconTimer = -1;

    /// <summary>The log line before the banner refresh period.</summary>
    protected abstract string BannerRefreshLine { get; }

    /// <summary>The log line before the icon refresh period.</summary>
    protected abstract string IconRefreshLine { get; }

    public abstract void init();

    public abstract void initAdConfig();

    public abstract void showReardVideo(RewardVideoCallBack? rewardVideoCallBack);

    public abstract void showIntersititialVideoAd();

    public abstract void showCustomAd(KoAdParame koAdParame);

    public abstract void hideCustomAd(int location);

    /// <summary>Shows the banner on the host (at once, or again from the refresh timer).</summary>
    protected abstract void BannerTask(int location, bool isTimeRefresh);

    /// <summary>Removes the banner from the host.</summary>
    protected abstract void RemoveBanner();

    /// <summary>Shows an interstitial on the host.</summary>
    protected abstract void ShowInterstitial(KoAdParame koAdParame);

    /// <summary>Shows the icon on the host; <paramref name="refresh"/> is true when the refresh timer asks.</summary>
    protected abstract void ShowIcon(KoAdParame koAdParame, bool refresh);

    /// <summary>Removes the icon from the host.</summary>
    protected abstract void RemoveIcon();

    /// <summary>The switches of a placement: its entry, or both switches on when it has none.</summary>
    public KoAdConfig GetAdConfig(int location) =>
        adConfigs != null && adConfigs.TryGetValue(location, out var config) ? config : new KoAdConfig();

    public void showBannerAd(KoAdParame koAdParame)
    {
        int location = koAdParame.location;
        var config = GetAdConfig(location);
        KoUtils.showLog("当前位置服务器Banner的配置：" + config);
        if (!config.show_banner_ad)
        {
            KoUtils.showLog("当前位置不显示Banner！");
            hideBannerAd();
            return;
        }
        BannerTask(location, false);
        if (refreshBannerTimer >= 0) KoTimer.ClearTimer(refreshBannerTimer);
        int n = KoUtils.getConfigIntValue("banner_refresh_time", -1);
        KoUtils.showLog(BannerRefreshLine + KoText.Of(n));
        if (n > 0)
        {
            refreshBannerTimer = KoTimer.SetInterval(n, () =>
            {
                KoUtils.showLog("定时" + KoText.Of(n) + "秒刷新Banner！");
                BannerTask(location, true);
            }, -1);
        }
    }

    public void hideBannerAd()
    {
        if (refreshBannerTimer >= 0)
        {
            KoTimer.ClearTimer(refreshBannerTimer);
            refreshBannerTimer = -1;
        }
        RemoveBanner();
    }

    public void showIntersititialAd(KoAdParame koAdParame)
    {
        var config = GetAdConfig(koAdParame.location);
        KoUtils.showLog("当前位置服务器插屏的配置：" + config);
        if (!config.show_intersitial_ad)
        {
            KoUtils.showLog("当前位置不显示插屏！");
            return;
        }
        ShowInterstitial(koAdParame);
    }

    public IPublisherNode? showNativeIcon(KoAdParame koAdParame)
    {
        ShowIcon(koAdParame, false);
        if (refreshIconTimer >= 0) KoTimer.ClearTimer(refreshIconTimer);
        int n = KoUtils.getConfigIntValue("native_icon_refresh_time", 15);
        KoUtils.showLog(IconRefreshLine + KoText.Of(n));
        if (n <= 3)
        {
            KoUtils.showLog("悬浮ICON必须大于3秒，当前默认为15秒刷新");
            n = 15;
        }
        refreshIconTimer = KoTimer.SetInterval(n, () =>
        {
            KoUtils.showLog("定时" + KoText.Of(n) + "秒刷新ICON！");
            ShowIcon(koAdParame, true);
        }, -1);
        return null;
    }

    public void hideNativeIcon()
    {
        if (refreshIconTimer >= 0)
        {
            KoTimer.ClearTimer(refreshIconTimer);
            refreshIconTimer = -1;
        }
        RemoveIcon();
    }

    /// <summary>
    /// Fills <see cref="adConfigs"/> from the elements of "ad_location_configs". An element
    /// without one of its three members is skipped; a repeated placement keeps the last entry.
    /// </summary>
    protected void ReadLocationConfigs(JsonNode? configs)
    {
        adConfigs = new Dictionary<int, KoAdConfig>();
        if (configs is not JsonArray array)
        {
            KoUtils.showLog("warn:ad_location_configs 不是数组，忽略：" + KoJson.Text(configs));
            return;
        }
        foreach (var element in array)
        {
            if (element is JsonObject item
                && KoJson.TryBool(item["show_banner_ad"], out bool banner)
                && KoJson.TryBool(item["show_intersitial_ad"], out bool interstitial)
                && KoJson.TryInt(item["location"], out int location))
            {
                adConfigs[location] = new KoAdConfig
                {
                    location = location,
                    show_banner_ad = banner,
                    show_intersitial_ad = interstitial,
                };
            }
            else
            {
                KoUtils.showLog("warn:ad_location_configs 条目不完整，忽略：" + KoJson.Text(element));
            }
        }
    }

    /// <summary>Requests an interstitial at placement 99999 every that many seconds (through every rule of the manager).</summary>
    protected static void StartTimedInterstitial(float seconds)
    {
        if (seconds <= 0f) return;
        KoTimer.SetInterval(seconds, () =>
        {
            KoUtils.showLog("定时调用插屏广告！");
            KoUtils.adManager?.showIntersititialAd(99999);
        }, -1);
    }
}
