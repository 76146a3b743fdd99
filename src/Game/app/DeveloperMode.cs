namespace Quenby.Game;

/// <summary>
/// Shortcuts for the game's own developers, on only when the command line says --dev: Space puts
/// the ball on the goal of the level being played, and --autoplay lets the autopilot play. Both
/// win levels and their rewards without playing, so a player never meets them by accident.
/// </summary>
public static class DeveloperMode
{
    /// <summary>Whether this run is in developer mode. Set at start from the options.</summary>
    public static bool Enabled { get; set; }
}
