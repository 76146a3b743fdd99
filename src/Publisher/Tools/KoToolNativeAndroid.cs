/*
 * Fetches the configuration as JSON text from the Android SDK class, not from the variant passed
 * to init, and forwards the other actions to that class by method name. init comes first, because
 * it opens the static handle that Call passes on. sendEvent does nothing here.
 */
using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>The Android tool: delegates to the publisher's Android SDK.</summary>
public sealed class KoToolNativeAndroid : KoToolBase
{
    /// <summary>This tool's own handle to the Android SDK class.</summary>
    public static IAndroidJavaClass? androidBridgeClass;

    public override void init(JsonNode? configJsonData)
    {
        try
        {
            androidBridgeClass = KoUtils.OpenAndroidClass();
            string text = androidBridgeClass.CallStaticString("getLocalConfig") ?? throw new InvalidOperationException("getLocalConfig returned nothing");
            KoUtils.showLog("获取到原生端服务器配置:" + KoRedact.Reply(text));
            var parsed = KoJson.TryParseObject(text) ?? throw new InvalidOperationException("getLocalConfig is not a JSON object");
            // The results of these two calls are dropped: they only demand that the keys exist,
            // and throw before the channel or config is changed.
            Required(parsed, "app_id");
            Required(parsed, "version");
            PlatUtils.native_channel = Required(parsed, "channel");
            config = parsed;
            KoUtils.instance?.emitServerInit();
        }
        catch (Exception e)
        {
            // When the fetch or a check fails, config keeps its former value and no server-init
            // event goes out; the failure is only logged.
            KoUtils.showLog("erro 初始化安卓端工具类异常！ #msg=" + e.Message);
        }
    }

    public override void ReportLevel(string levelStatus, int level)
    {
        KoUtils.showLog("关卡上报：#levelStatus=" + levelStatus + " #level=" + KoText.Of(level));
        // The level goes first and the status second, the reverse of this method's own parameters.
        Call("eventLevel", level, levelStatus);
    }

    public override void jumpMoreGame()
    {
        KoUtils.showLog("点击了更多游戏挂件");
        Call("showNativeMoreGame");
    }

    public override void jumpPravicy()
    {
        KoUtils.showLog("点击了隐私协议挂件");
        Call("showPrivacyAgreement");
    }

    public override void vibrate(VibrateType vibrateType)
    {
        if (vibrateType == VibrateType.Short)
        {
            KoUtils.showLog("调用了短震动");
            Call("vibrateShort");
        }
        else
        {
            KoUtils.showLog("调用了长震动");
            Call("vibrateLong");
        }
    }

    public override void exitGame()
    {
        KoUtils.showLog("调用退出游戏功能");
        Call("gameExit");
    }

    public override void sendEvent(string key)
    {
    }

    private static void Call(string method, params object?[] args) => KoAdAgentNativeAndroid.CallOn(androidBridgeClass, method, args);

    /// <summary>
    /// A missing key and a JSON null both throw, which ends init in its catch; an empty string
    /// passes.
    /// </summary>
    private static string Required(JsonObject obj, string key) =>
        obj[key] is JsonNode v && v.GetValueKind() != System.Text.Json.JsonValueKind.Null
            ? KoJson.TextForm(v)
            : throw new InvalidOperationException("getLocalConfig has no " + key);
}
