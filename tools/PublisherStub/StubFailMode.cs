namespace Quenby.Tools.PublisherStub;

/// <summary>How the stub misbehaves when told to.</summary>
public enum StubFailMode
{
    /// <summary>Answers as the publisher API does.</summary>
    None,

    /// <summary>Drops every connection without an answer, as a server that is down.</summary>
    Down,

    /// <summary>Answers normally after <see cref="PublisherStubServer.SlowDelay"/>.</summary>
    Slow,

    /// <summary>Answers 500 Internal Server Error.</summary>
    ServerError,

    /// <summary>Answers 200 with a body that is not JSON.</summary>
    Malformed,

    /// <summary>Answers 200 with an empty body.</summary>
    Empty,
}
