using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A waypoint of a level's route (the children of the level's "Route" node, in order): where the
/// autopilot steers next, and the ground speed it holds on the way there.
/// </summary>
public sealed class RoutePoint : Component
{
    /// <summary>Speed to hold toward this point, units per second.</summary>
    public float speed = 7f;
}
