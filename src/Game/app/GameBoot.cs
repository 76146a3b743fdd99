using Quenby.Platform.Runtime;

namespace Quenby.Game;

/// <summary>
/// What runs in the engine once a host exists: the one place where the game's first objects
/// are made, for the window and for headless runs alike.
/// </summary>
public static class GameBoot
{
    /// <summary>Builds the starting scene for <paramref name="options"/> in <paramref name="engine"/>.</summary>
    public static void Start(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scene == "ui-demo") UiDemo.Start(engine);
    }

    /// <summary>One line of state for the window's overlay.</summary>
    public static string Status(Engine engine) =>
        $"Quenby  {Time.FrameCount} frames  {(Time.UnscaledDeltaTime > 0 ? 1f / Time.UnscaledDeltaTime : 0):0} fps";
}
