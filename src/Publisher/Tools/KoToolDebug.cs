/*
 * Takes the variant handed to init as the configuration and announces it at once, while the other
 * actions write a log line or, for sendEvent, do nothing.
 */
using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>The editor tool: the local "test" configuration, everything else only logged.</summary>
public sealed class KoToolDebug : KoToolBase
{
    public override void init(JsonNode? configJsonData)
    {
        KoUtils.showLog("测试模式-本地配置文件：" + KoRedact.Json(configJsonData));
        // Stored before the event is emitted, so a handler that calls getConfig already finds the
        // new values.
        config = configJsonData;
        KoUtils.instance?.emitServerInit();
    }

    public override void ReportLevel(string levelStatus, int level) =>
        KoUtils.showLog("关卡上报：#levelStatus=" + levelStatus + " #level=" + KoText.Of(level) + "，成功！");

    public override void jumpMoreGame() => KoUtils.showLog("点击了更多游戏挂件");

    public override void jumpPravicy() => KoUtils.showLog("点击了隐私协议挂件");

    public override void exitGame() => KoUtils.showLog("调用退出游戏功能");

    public override void vibrate(VibrateType vibrateType) =>
        KoUtils.showLog(vibrateType == VibrateType.Short ? "调用了短震动" : "调用了长震动");

    public override void sendEvent(string key)
    {
    }
}
