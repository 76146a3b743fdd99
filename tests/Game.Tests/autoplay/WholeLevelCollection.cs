namespace Quenby.Game.Tests.autoplay;

/// <summary>
/// The autopilot's whole-level runs, alone after the parallel tests: a run is minutes of play on the
/// shipped courses, and beside other test classes it has been seen to lose a level it wins alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeLevelCollection
{
    public const string Name = "Whole levels by the autopilot";
}
