namespace Quenby.Publisher;

/// <summary>Turns the ad manager's approved requests into actions on one host.</summary>
public interface AdAgent
{
    void init();
    void showBannerAd(KoAdParame koAdParame);
    void hideBannerAd();
    void showIntersititialAd(KoAdParame koAdParame);

    /// <summary>Must answer the callback exactly once on every host except Android, whose answer comes as a message.</summary>
    void showReardVideo(RewardVideoCallBack? rewardVideoCallBack);

    /// <summary>Shows the floating native icon; every agent returns none.</summary>
    IPublisherNode? showNativeIcon(KoAdParame koAdParame);

    void hideNativeIcon();
    void showIntersititialVideoAd();
    void initAdConfig();
    void showCustomAd(KoAdParame koAdParame);
    void hideCustomAd(int location);
}
