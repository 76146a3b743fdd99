namespace Quenby.Platform.Tests;

/// <summary>
/// Tests that change process-wide settings (log switches, the data folder, the console) run
/// alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Process-wide settings";
}
