using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>The WeChat mini-game host's operations that the publisher layer uses.</summary>
public interface IWechatHost
{
    /// <summary>Starts the host SDK; <paramref name="onReady"/> runs on the main thread when it is ready. May throw.</summary>
    void InitSdk(Action<int> onReady);

    /// <summary>The host's system information record.</summary>
    JsonObject GetSystemInfoSync();

    /// <summary>Logs the player in; the success handler receives the login code.</summary>
    void Login(Action<string> onSuccess, Action<string> onFail);

    /// <summary>Creates a rewarded-video ad for an ad unit id.</summary>
    IWechatRewardedVideoAd CreateRewardedVideoAd(string adUnitId);

    void VibrateShort();

    void VibrateLong();

    /// <summary>
    /// Receives the host hooks for banners, interstitials and custom ads
    /// (<see cref="KoUtils.showKyxBannerAd"/> and its siblings), which show nothing in this program.
    /// </summary>
    void Hook(string name, string argument);
}
