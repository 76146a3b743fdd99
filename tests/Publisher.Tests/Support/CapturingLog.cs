using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>Keeps every log line for assertions.</summary>
public sealed class CapturingLog : IPublisherLog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Info(string message) => Add(message);

    public void Warning(string message) => Add(message);

    public void Error(string message) => Add(message);

    public bool Has(string line) => Lines.Contains(line);

    public bool Any(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    private void Add(string message)
    {
        lock (_lines) _lines.Add(message);
    }
}
