namespace Quenby.Platform.Logging;

/// <summary>Information, warning and error lines for the console.</summary>
public static class Log
{
    public static void Info(string message) => Console.WriteLine($"[info] {message}");
    public static void Warning(string message) => Console.Error.WriteLine($"[warn] {message}");
    public static void Error(string message) => Console.Error.WriteLine($"[error] {message}");
}
