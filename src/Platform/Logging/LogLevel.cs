namespace Quenby.Platform.Logging;

/// <summary>How serious a log line is; lines below <see cref="Log.MinimumLevel"/> are dropped.</summary>
public enum LogLevel
{
    /// <summary>Progress and diagnostics.</summary>
    Info = 0,

    /// <summary>Something went wrong and was handled.</summary>
    Warning = 1,

    /// <summary>Something failed.</summary>
    Error = 2,
}
