namespace Quenby.Publisher;

/// <summary>Which host the publisher layer runs on.</summary>
public static class PlatUtils
{
    /// <summary>The build runs on the WeChat mini-game host; consulted only when not on Android.</summary>
    public static bool isWechat;

    /// <summary>The Android store channel reported by the Android SDK; screens compare it with "oppo".</summary>
    public static string native_channel = "";

    /// <summary>The host chosen at start (editor unless the command line says otherwise).</summary>
    public static PublisherHostKind Host { get; private set; } = PublisherHostKind.Editor;

    /// <summary>The application runs as an Android application.</summary>
    public static bool isAndroid => Host == PublisherHostKind.Android;

    /// <summary>The application runs on the desktop editor host.</summary>
    public static bool isDebug => Host == PublisherHostKind.Editor;

    /// <summary>Chooses the host; called once at start, before the publisher layer is created.</summary>
    public static void Select(PublisherHostKind host)
    {
        Host = host;
        isWechat = host == PublisherHostKind.Wechat;
    }

    internal static void Reset()
    {
        Select(PublisherHostKind.Editor);
        native_channel = "";
    }
}
