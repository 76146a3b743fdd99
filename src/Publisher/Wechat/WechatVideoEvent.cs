/*
 * Pairs an event kind with the data its handlers receive. Each factory fills only what
 * SimulatedWechatVideoAd.Play reads for that kind, so Message stays empty and Ended false
 * elsewhere.
 */
namespace Quenby.Publisher;

/// <summary>One step of a scripted rewarded video on the simulated WeChat host.</summary>
public readonly record struct WechatVideoEvent(WechatVideoEventKind Kind, string Message = "", bool Ended = false)
{
    public static WechatVideoEvent ShowSucceeded => new(WechatVideoEventKind.ShowSucceeded);

    public static WechatVideoEvent Loaded => new(WechatVideoEventKind.Loaded);

    public static WechatVideoEvent ShowFailed(string message) => new(WechatVideoEventKind.ShowFailed, message);

    public static WechatVideoEvent Error(string message) => new(WechatVideoEventKind.Error, message);

    public static WechatVideoEvent Closed(bool ended) => new(WechatVideoEventKind.Closed, Ended: ended);
}
