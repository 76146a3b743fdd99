namespace Quenby.Game;

/// <summary>Tags of what the ball can touch in a level.</summary>
public static class CollisionName
{
    /// <summary>Floor the ball rolls on.</summary>
    public const string path = "Collision_path";

    /// <summary>Pipe the ball rolls in.</summary>
    public const string pipe = "Collision_pipe";

    public const string obstacle = "Collision_obstacle";

    /// <summary>Death surface: touching it costs a ball.</summary>
    public const string dead_Panel = "Collision_DeadPanel";

    /// <summary>The goal.</summary>
    public const string winPoint = "Collision_Win";

    /// <summary>Tag of the physics ball.</summary>
    public const string player = "Player";
}
