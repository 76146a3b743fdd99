namespace Quenby.Publisher;

/// <summary>A rewarded-video ad object of the WeChat host.</summary>
public interface IWechatRewardedVideoAd
{
    void OnLoad(Action handler);

    void OnError(Action<string> handler);

    /// <summary>The handler receives true when the video was watched to its end.</summary>
    void OnClose(Action<bool> handler);

    void Show(Action onSuccess, Action<string> onFail);

    void Load();
}
