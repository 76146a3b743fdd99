/*
 * Forwards publisher messages unchanged to the engine's Log at the matching level, keeping no
 * state.
 */
using Quenby.Platform.Logging;

namespace Quenby.Publisher;

/// <summary>The engine's log.</summary>
public sealed class EnginePublisherLog : IPublisherLog
{
    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
