namespace Quenby.Publisher;

/// <summary>Writes publisher log lines to the console; the default until the engine log is wired.</summary>
public sealed class ConsolePublisherLog : IPublisherLog
{
    /// <summary>The shared instance.</summary>
    public static readonly ConsolePublisherLog Instance = new();

    public void Info(string message) => Console.Out.WriteLine(message);

    public void Warning(string message) => Console.Out.WriteLine("[warning] " + message);

    public void Error(string message) => Console.Error.WriteLine("[error] " + message);
}
