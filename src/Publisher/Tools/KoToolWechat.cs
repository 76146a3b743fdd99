using System.Net;
using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>
/// The WeChat tool: logs the player in, reports to the publisher HTTP API and reads its
/// configuration there. Once the host SDK is ready every path ends in exactly one configuration
/// request and one server-init event, whatever fails on the way; an unreadable reply counts as
/// a failed request.
/// </summary>
/// <remarks>
/// On a first run the login and the configuration request go out together, so a slow or hung
/// server holds the SDK back once, not twice: the configuration request carries the user id known
/// when it leaves (0 on a first run), and the id the login brings is stored for the next ones. The
/// configuration request gives up after <see cref="ConfigTimeoutSeconds"/>, so the SDK is ready,
/// and rewarded videos can be shown, within 10 s of the start whatever the server does.
/// </remarks>
public sealed class KoToolWechat : KoToolBase
{
    /// <summary>Seconds the configuration request may take before the local configuration is used instead.</summary>
    public static float ConfigTimeoutSeconds = DefaultConfigTimeoutSeconds;

    public const float DefaultConfigTimeoutSeconds = 8f;

    /// <summary>The default base address of the publisher HTTP API: the local stub server.</summary>
    public const string DefaultApiBaseAddress = "http://127.0.0.1:5480/";

    /// <summary>Base address of the publisher HTTP API, to which the path "gss?m=…" is appended.</summary>
    public static string ApiBaseAddress = DefaultApiBaseAddress;

    /// <summary>The host's system information, as received.</summary>
    public JsonObject? systemInfo;

    /// <summary>The publisher user id.</summary>
    public int uid;

    public string appId = "";
    public string version = "";

    public override void init(JsonNode? configJsonData)
    {
        config = configJsonData;
        appId = KoJson.TextForm(configJsonData?["app_id"]);
        version = KoJson.TextForm(configJsonData?["version"]);
        try
        {
            var host = PublisherServices.Wechat ?? throw new InvalidOperationException("no WeChat host");
            host.InitSdk(_ => OnSdkReady(host));
        }
        catch (Exception e)
        {
            KoUtils.showLog("erro 微信SDK初始化异常 #msg=" + e.Message);
        }
    }

    private void OnSdkReady(IWechatHost host)
    {
        systemInfo = host.GetSystemInfoSync();
        KoUtils.showLog("微信SDK初始化成功！");
        uid = PublisherServices.Store.GetInt(KoConstant.ST_KEY_UID, 0);
        // Together, not one after the other: the configuration does not wait for the login.
        if (uid <= 0) login();
        loadConfig();
        KoUtils.showLog("打印设备信息:" + KoRedact.Json(systemInfo));
    }

    public void login()
    {
        KoUtils.showLog("开始微信登录");
        var host = PublisherServices.Wechat;
        if (host == null) return;
        host.Login(
            code =>
            {
                // The login code is a credential: only its length reaches the log.
                KoUtils.showLog("微信登录成功：" + KoRedact.Secret(code));
                reportLogin(code);
            },
            message => KoUtils.showLog("微信登录失败：" + message));
    }

    public void reportLogin(string code)
    {
        string url = buildHttpUrl("gss?m=login&device_data=" + Encode(KoJson.Text(systemInfo)) + "&code=" + Encode(code));
        KoUtils.sendGetRequest(url, new HttpRequestCallBack(
            reply =>
            {
                var obj = KoJson.TryParseObject(reply);
                if (obj == null || !KoJson.TryInt(obj["uid"], out int id) || id <= 0)
                {
                    KoUtils.showLog("上报登录失败 result:" + "bad reply " + KoRedact.Reply(reply));
                    return;
                }
                KoUtils.showLog("上报登录成功 result:" + KoRedact.Reply(reply));
                uid = id;
                PublisherServices.Store.SetInt(KoConstant.ST_KEY_UID, uid);
                PublisherServices.Store.Flush();
            },
            error => KoUtils.showLog("上报登录失败 result:" + KoRedact.Reply(error))));
    }

    public void loadConfig()
    {
        var callBack = new HttpRequestCallBack(
            reply =>
            {
                var obj = KoJson.TryParseObject(reply);
                if (obj == null)
                {
                    KoUtils.showLog("获取配置失败,使用本地配置！result:" + "bad reply " + KoRedact.Reply(reply));
                }
                else
                {
                    KoUtils.showLog("获取配置成功！result:" + KoRedact.Reply(reply));
                    config = obj;
                }
                KoUtils.instance?.emitServerInit();
            },
            error =>
            {
                KoUtils.showLog("获取配置失败,使用本地配置！result:" + KoRedact.Reply(error));
                KoUtils.instance?.emitServerInit();
            });
        KoUtils.sendGetRequest(buildHttpUrl("gss?m=gconfig"), callBack, ConfigTimeoutSeconds);
    }

    public override void ReportLevel(string levelStatus, int level)
    {
        KoUtils.showLog("关卡上报：#levelStatus=" + levelStatus + " #level=" + KoText.Of(level) + "，成功！");
        KoUtils.sendGetRequest(buildHttpUrl("gss?m=rlevel&level_id=" + KoText.Of(level) + "&status=" + Encode(levelStatus)),
            new HttpRequestCallBack(
                reply => KoUtils.showLog("上报关卡成功 result:" + KoRedact.Reply(reply)),
                error => KoUtils.showLog("上报关卡失败 result:" + KoRedact.Reply(error))));
    }

    public override void sendEvent(string key) =>
        KoUtils.sendGetRequest(buildHttpUrl("gss?m=revent&event=" + Encode(key)),
            new HttpRequestCallBack(
                reply => KoUtils.showLog("上报自定义事件成功 result:" + KoRedact.Reply(reply)),
                error => KoUtils.showLog("上报自定义事件失败 result:" + KoRedact.Reply(error))));

    public override void vibrate(VibrateType vibrateType)
    {
        if (vibrateType == VibrateType.Short)
        {
            PublisherServices.Wechat?.VibrateShort();
            KoUtils.showLog("调用了短震动");
        }
        else
        {
            PublisherServices.Wechat?.VibrateLong();
            KoUtils.showLog("调用了长震动");
        }
    }

    public override void jumpMoreGame() => KoUtils.showLog("点击了更多游戏挂件");

    public override void jumpPravicy() => KoUtils.showLog("点击了隐私协议挂件");

    public override void exitGame() => KoUtils.showLog("调用退出游戏功能");

    /// <summary>The full URL of a request: base address, the request's path and query, then the common suffix.</summary>
    public string buildHttpUrl(string pathAndQuery)
    {
        string root = ApiBaseAddress.EndsWith('/') ? ApiBaseAddress : ApiBaseAddress + "/";
        return root + pathAndQuery + "&kyx=true&app_id=" + Encode(appId) + "&channel=wechat&device_uid=0&uid=" +
               KoText.Of(uid) + "&game_version=" + Encode(version);
    }

    /// <summary>Form encoding of a value put into a URL (a space becomes '+').</summary>
    private static string Encode(string value) => WebUtility.UrlEncode(value);

    internal static void ResetSettings()
    {
        ApiBaseAddress = DefaultApiBaseAddress;
        ConfigTimeoutSeconds = DefaultConfigTimeoutSeconds;
    }
}
