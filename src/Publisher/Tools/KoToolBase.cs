/*
 * Holds the one configuration node that both getters read and that KoToolDebug and
 * KoToolNativeAndroid assign in init, leaving every host action to the subclass.
 */
using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>The configuration holder every tool shares.</summary>
public abstract class KoToolBase : KoTool
{
    /// <summary>The current configuration.</summary>
    public JsonNode? config;

    /// <summary>
    /// Null before a configuration is stored, when it is not an object, and for a missing key.
    /// </summary>
    public JsonNode? getConfig(string key) => config is JsonObject obj ? obj[key] : null;

    public JsonNode? getConfigJsonData() => config;

    public abstract void init(JsonNode? configJsonData);
    public abstract void ReportLevel(string levelStatus, int level);
    public abstract void jumpMoreGame();
    public abstract void jumpPravicy();
    public abstract void exitGame();
    public abstract void vibrate(VibrateType vibrateType);
    public abstract void sendEvent(string key);
}
