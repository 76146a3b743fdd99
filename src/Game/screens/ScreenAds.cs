using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The screens' one door to the publisher layer: ads, widgets, rewarded videos and level
/// reports. Every call goes to the layer of the running engine; before it exists (a screen
/// tested alone), or after its engine has gone, placements do nothing and a rewarded video fails.
/// Whether an ad actually shows is the ad manager's decision.
/// </summary>
public static class ScreenAds
{
    /// <summary>The reason given when no rewarded video can be asked for.</summary>
    public const string NoVideo = "激励视频加载失败！";

    private static KoAdManager? Ads => KoUtils.instance is { IsDestroyed: false } ? KoUtils.adManager : null;

    private static bool Live => Ads is not null;

    /// <summary>Takes the banner down and puts it up again at <paramref name="location"/>.</summary>
    public static void PlaceBanner(int location)
    {
        if (Ads is not { } ads) return;
        ads.hideBannerAd();
        ads.showBannerAd(location);
    }

    /// <summary>A custom ad at <paramref name="location"/>, every other field at its default.</summary>
    public static void ShowCustom(int location) => Ads?.showCustomAd(new KoAdParame { location = location });

    public static void HideCustom(int location) => Ads?.hideCustomAd(location);

    public static void ShowInterstitial(int location) => Ads?.showIntersititialAd(location);

    /// <summary>Drops an interstitial asked for at <paramref name="location"/> that is still waiting to show.</summary>
    public static void CancelInterstitial(int location) => Ads?.cancelIntersititialAd(location);

    public static void ShowNativeIcon(KoAdParame parame) => Ads?.showNativeIconAd(parame);

    public static void HideNativeIcon() => Ads?.hideNativeIcon();

    /// <summary>Asks for a rewarded video; exactly one of the callback's two answers comes.</summary>
    public static void ShowRewardVideo(RewardVideoCallBack callback)
    {
        if (Ads is { } ads) ads.showReardVideoAd(callback);
        else callback.onFail?.Invoke(NoVideo);
    }

    /// <summary>A remote configuration flag, or <paramref name="defaultValue"/> without the layer.</summary>
    public static bool ConfigFlag(string key, bool defaultValue) => Live ? KoUtils.getConfigBooleanValue(key, defaultValue) : defaultValue;

    public static void ShowMoreGames(KoAdParame parame) { if (Live) KoUtils.showMoreGamesWidget(parame); }

    public static void ShowPrivacy(KoAdParame parame) { if (Live) KoUtils.showPrivacyWidget(parame); }

    public static void ShowRemoveAd(KoAdParame parame) { if (Live) KoUtils.showRemoveAdWidget(parame); }

    public static void HideMoreGames() { if (Live) KoUtils.hideMoreGamesWidget(); }

    public static void HidePrivacy() { if (Live) KoUtils.hidePrivacyWidget(); }

    public static void HideRemoveAd() { if (Live) KoUtils.hideRemoveAdWidget(); }

    public static void ReportStart(int level) { if (Live) KoGameAnalytics.GameStart(level); }

    public static void ReportWin(int level) { if (Live) KoGameAnalytics.GameWin(level); }

    public static void ReportFail(int level) { if (Live) KoGameAnalytics.GameFail(level); }

    /// <summary>The Android store channel the game was built for ("" elsewhere).</summary>
    public static string Channel => PlatUtils.native_channel;
}
