namespace Quenby.Publisher;

/// <summary>The host the publisher layer runs on.</summary>
public enum PublisherHostKind
{
    /// <summary>The desktop editor host: placeholder ads, local "test" configuration.</summary>
    Editor,

    /// <summary>The Android host: the publisher's Android SDK behind the Java bridge (simulated here).</summary>
    Android,

    /// <summary>The WeChat mini-game host with the publisher HTTP API (the host is simulated here).</summary>
    Wechat,
}
