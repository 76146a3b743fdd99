using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The ad requests the screens share, sent to the publisher's ad manager. Before the publisher
/// layer exists (tests of a screen alone) they do nothing; whether an ad shows is the manager's call.
/// </summary>
public static class ScreenAds
{
    /// <summary>Takes the banner down and puts it up again at <paramref name="location"/>.</summary>
    public static void PlaceBanner(int location)
    {
        if (KoUtils.adManager is not { } ads) return;
        ads.hideBannerAd();
        ads.showBannerAd(location);
    }

    /// <summary>A custom ad at <paramref name="location"/>, every other field at its default.</summary>
    public static void ShowCustom(int location) => KoUtils.adManager?.showCustomAd(new KoAdParame { location = location });

    public static void HideCustom(int location) => KoUtils.adManager?.hideCustomAd(location);
}
