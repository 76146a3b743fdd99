/*
 * Serves texts from a dictionary that the test fills; paths match by exact case and a missing one
 * gives null.
 */
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>Built-in text resources held in memory.</summary>
public sealed class MemoryResources : IResourceText
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public string? LoadText(string path) => Texts.TryGetValue(path, out var t) ? t : null;
}
