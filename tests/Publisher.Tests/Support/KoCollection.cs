namespace Quenby.Publisher.Tests;

/// <summary>The publisher layer keeps class-wide state, so the tests that start it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KoCollection
{
    public const string Name = "publisher state";
}
