using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>
/// Our stand-in for the publisher's Android SDK class behind the Java bridge. It records every
/// static call, answers "getLocalConfig" with <see cref="LocalConfigJson"/>, and answers
/// "showVideo" and purchases made in the remove-ads widget with the two result messages
/// "rewardVideoAdCallBack" and "payCallBack", delivered on the next frame like real host messages.
/// </summary>
public sealed class SimulatedAndroidSdk : IAndroidBridge, IAndroidJavaClass
{
    private readonly List<AndroidCall> _calls = [];

    /// <summary>The class name the SDK answers to.</summary>
    public string ClassName { get; set; } = KoConstant.JniClassName;

    /// <summary>When true, opening the class fails as if it were not in the build.</summary>
    public bool ClassMissing { get; set; }

    /// <summary>What "getLocalConfig" returns; null makes the call fail.</summary>
    public string? LocalConfigJson { get; set; }

    /// <summary>When false, "showVideo" never answers (a host that loses the outcome).</summary>
    public bool AnswerVideos { get; set; } = true;

    /// <summary>Answers for the next "showVideo" calls, in order; when empty the video is watched to the end.</summary>
    public Queue<string> VideoResults { get; } = new();

    /// <summary>The answer to "showRemoveAdWiget", sent at once; null waits for <see cref="SimulatePurchase"/>.</summary>
    public string? PayResultOnShow { get; set; }

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<AndroidCall> Calls => _calls;

    /// <summary>The method names received, in order.</summary>
    public IEnumerable<string> Methods => _calls.Select(c => c.Method);

    /// <summary>A successful rewarded-video result message.</summary>
    public const string VideoWatched = "{\"code\":1,\"msg\":\"ok\"}";

    /// <summary>Builds a simulated SDK whose configuration is the given variant plus a store channel.</summary>
    public static SimulatedAndroidSdk WithConfig(JsonNode? variant, string channel = "sim")
    {
        var config = variant?.DeepClone() as JsonObject ?? new JsonObject();
        config.TryAdd("channel", channel);
        return new SimulatedAndroidSdk { LocalConfigJson = config.ToJsonString() };
    }

    public IAndroidJavaClass Open(string className)
    {
        if (ClassMissing || className != ClassName)
            throw new InvalidOperationException("java.lang.ClassNotFoundException: " + className);
        return this;
    }

    public void CallStatic(string method, params object?[] args)
    {
        _calls.Add(new AndroidCall(method, args.ToArray()));
        switch (method)
        {
            case "showVideo" when AnswerVideos:
                string result = VideoResults.Count > 0 ? VideoResults.Dequeue() : VideoWatched;
                Send("rewardVideoAdCallBack", result);
                break;
            case "showRemoveAdWiget" when PayResultOnShow != null:
                Send("payCallBack", PayResultOnShow);
                break;
        }
    }

    public string? CallStaticString(string method, params object?[] args)
    {
        _calls.Add(new AndroidCall(method, args.ToArray()));
        if (method == "getLocalConfig")
            return LocalConfigJson ?? throw new InvalidOperationException("getLocalConfig failed");
        return null;
    }

    /// <summary>Sends a purchase outcome from the remove-ads widget, as the SDK would after the store answered.</summary>
    public void SimulatePurchase(int code, string msg) =>
        Send("payCallBack", new JsonObject { ["code"] = code, ["msg"] = msg }.ToJsonString());

    /// <summary>Forgets the recorded calls.</summary>
    public void ClearCalls() => _calls.Clear();

    private static void Send(string method, string text) =>
        PublisherServices.MainThread.Post(() => KoUtils.instance?.OnHostMessage(method, text));
}
