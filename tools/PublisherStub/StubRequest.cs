namespace Quenby.Tools.PublisherStub;

/// <summary>One request as the stub received it: the path, the raw query text and its decoded members.</summary>
public sealed record StubRequest(string Path, string RawQuery, IReadOnlyDictionary<string, string> Query)
{
    /// <summary>The decoded value of a query member, or null.</summary>
    public string? this[string name] => Query.TryGetValue(name, out var v) ? v : null;

    /// <summary>The request's "m" member (gconfig, login, rlevel, revent).</summary>
    public string? Method => this["m"];
}
