using Quenby.Platform.Hosts;

namespace Quenby.Game.Tests;

/// <summary>Base of tests that run against the shipped resources and tables in a fresh <see cref="GameWorld"/>.</summary>
public abstract class GameRun : IDisposable
{
    protected GameRun() => World.UseShippedResources();

    protected GameWorld World { get; } = new();

    public HeadlessHost Host => World.Host;

    public static string RepoRoot => GameWorld.RepoRoot;

    public bool RunUntil(Func<bool> condition, double seconds = 10) => World.RunUntil(condition, seconds);

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
