using System.Numerics;

namespace Quenby.Game;

/// <summary>What the autopilot wants of the hand in one frame.</summary>
public enum HandAction
{
    /// <summary>No button held: the ball coasts, or nothing is being played.</summary>
    Lift,

    /// <summary>A press on the middle of the view, as on the main menu's level.</summary>
    Tap,

    /// <summary>The button held and the pointer moved by <see cref="HandWish.Drag"/>.</summary>
    Drag,
}

/// <summary>One frame's wish of the autopilot.</summary>
/// <param name="Action">What to do.</param>
/// <param name="Drag">For <see cref="HandAction.Drag"/>: pointer pixels this frame (y down).</param>
/// <param name="LoopRate">
/// How fast such drags, made every frame, close the ball's speed error (per second): the
/// autopilot's gain times how strongly the ball answers a drag. Zero when not known.
/// </param>
public readonly record struct HandWish(HandAction Action, Vector2 Drag, float LoopRate = 0f)
{
    public static HandWish Lift => new(HandAction.Lift, Vector2.Zero);

    public static HandWish Tap => new(HandAction.Tap, Vector2.Zero);

    public static HandWish DragBy(Vector2 pixels, float loopRate = 0f) => new(HandAction.Drag, pixels, loopRate);
}

/// <summary>
/// Turns the autopilot's wishes into the input a frame reads: the pointer, its button and keys.
/// </summary>
public interface IHand
{
    /// <summary>Carries out this frame's wish; called once before every frame.</summary>
    /// <param name="wish">What the autopilot wants now, from what the game shows now.</param>
    /// <param name="seconds">Unscaled time since the previous call (the last frame's time).</param>
    void Act(HandWish wish, float seconds);
}

/// <summary>
/// A hand whose person misjudges where the ball should go: the autopilot aims that far to the
/// side of its line, and at that share of the pace the road asks for.
/// </summary>
public interface IJudgement
{
    /// <summary>Sideways distance from the line, world units (its sign is the side).</summary>
    float LineError { get; }

    /// <summary>Factor on the pace the road asks for.</summary>
    float PaceFactor { get; }
}
