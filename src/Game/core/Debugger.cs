using Quenby.Platform.Runtime;
using EngineLog = Quenby.Platform.Logging.Log;

namespace Quenby.Game;

/// <summary>
/// The game's diagnostic lines. On phones they go to <see cref="DebugMgr"/>'s on-screen list
/// (there is no console to read); everywhere else to the engine's log.
/// </summary>
public static class Debugger
{
    public static void Log(string message) => Write(message, EngineLog.Info);

    public static void LogError(string message) => Write(message, EngineLog.Error);

    public static void LogWarning(string message) => Write(message, EngineLog.Warning);

    private static void Write(string message, Action<string> toEngineLog)
    {
        if (OnPhone) DebugMgr.Log(message);
        else toEngineLog(message);
    }

    private static bool OnPhone => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
}
