using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>
/// The SDK's link to the host for everything that is not an ad: the configuration and the
/// server-init event, level reports, login, custom events, vibration, more-games and privacy
/// pages, and exit.
/// </summary>
public interface KoTool
{
    /// <summary>Starts the tool with the local configuration variant; emits the server-init event when the configuration is ready.</summary>
    void init(JsonNode? configJsonData);

    /// <summary>The member under key of the current configuration, or null.</summary>
    JsonNode? getConfig(string key);

    /// <summary>The whole current configuration.</summary>
    JsonNode? getConfigJsonData();

    void ReportLevel(string levelStatus, int level);
    void jumpMoreGame();
    void jumpPravicy();
    void exitGame();
    void vibrate(VibrateType vibrateType);
    void sendEvent(string key);
}
