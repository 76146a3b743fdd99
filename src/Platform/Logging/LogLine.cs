namespace Quenby.Platform.Logging;

/// <summary>One line recorded by a <see cref="LogCapture"/>.</summary>
/// <param name="Level">The level it was logged at.</param>
/// <param name="Message">The message as given, without timestamp or level.</param>
public readonly record struct LogLine(LogLevel Level, string Message);
