namespace Quenby.Publisher;

/// <summary>The engine's log as the publisher layer writes to it.</summary>
public interface IPublisherLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
