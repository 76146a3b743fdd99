namespace Quenby.Publisher;

/// <summary>What the simulated WeChat rewarded video does next.</summary>
public enum WechatVideoEventKind
{
    /// <summary>The show request succeeds (the video starts).</summary>
    ShowSucceeded,

    /// <summary>The show request fails.</summary>
    ShowFailed,

    /// <summary>The ad reports it has loaded.</summary>
    Loaded,

    /// <summary>The ad reports an error.</summary>
    Error,

    /// <summary>The player closes the video, after its end or before.</summary>
    Closed,
}
