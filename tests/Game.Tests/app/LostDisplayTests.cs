using Quenby.Platform.Hosts;
using Quenby.Tests.Shared;

namespace Quenby.Game.Tests.app;

/// <summary>
/// A display that does not answer (never started, or gone while a run was under way) is told
/// plainly, before the window library can fall over it.
/// </summary>
public sealed class LostDisplayTests
{
    // No X server listens this high on a test machine.
    private const string Silent = ":59321";

    [Fact]
    public void ASilentDisplayIsNamed()
    {
        var problem = WindowHost.DisplayProblem(Silent);

        Assert.NotNull(problem);
        Assert.Contains(Silent, problem);
    }

    [Fact]
    public void TheGameSaysSoAndEndsWithoutCrashing()
    {
        using var copy = new GameCopy();

        var run = copy.Run(["--frames", "5"], TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = Silent, ["WAYLAND_DISPLAY"] = "" });

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains(Silent, run.Errors);
    }
}
