namespace Quenby.Game;

/// <summary>
/// A person's limits at the mouse and the keys, as the human-model hands use them. Two settings
/// are given, <see cref="Casual"/> and <see cref="Skilled"/>; they describe people, not a level,
/// and are never set so that some level is won. Times are seconds, distances window pixels.
/// </summary>
/// <remarks>
/// Where the figures come from (typical desktop players, a 540 × 960 window):
/// <list type="bullet">
/// <item>Reaction delay: simple visual reaction times of adults are about 200–250 ms; a practised
/// player watching for an expected event is near the fast end (190 ms here), a casual one, half
/// attending and choosing among directions, later (260 ms here). Each decision draws its own delay (people vary from one
/// response to the next by some tens of ms), held within 150–300 ms.</item>
/// <item>Decisions: a person steers a continuous movement by a string of corrections, not
/// continuously; about ten a second when practised, fewer when not.</item>
/// <item>Aim noise: the spread of a movement grows with its size (motor noise is proportional to
/// the command), some 10–15 % of the stroke for a quick practised movement and more for a casual
/// one; the direction errs by a few degrees, more for a player still judging which way a drag
/// rolls the ball behind a turning camera.</item>
/// <item>Strength of corrections: people steering with a delay do not correct as hard as a
/// machine with none would; they set their gain so that the loop, delay included, stays steady.
/// Measurements of people at manual control find the loop crossing over where their effective
/// delay costs something like 0.4–0.8 radians of phase (less overshoot at the low end, quicker
/// corrections at the high end); both settings use 0.6 (<see cref="DelayedHand.Share"/>). It is the
/// least pinned-down figure here, so the bench can play with another (<c>--crossover</c>).</item>
/// <item>Drag speed: a quick sweep across the 960-pixel window takes about half a second for a
/// practised hand and about a second for a casual one; the hand reaches that speed within a tenth
/// of a second or so.</item>
/// <item>Stroke: a drag ends at the window's edge or when the wrist has swept as far as it
/// comfortably goes, some hundreds of pixels at common pointer speeds; then the button is let go,
/// the mouse is moved or lifted back and pressed again, which takes 150–250 ms in which nothing
/// drives the ball.</item>
/// <item>Start: a person shown a level does not press the moment it appears; they look at it,
/// find the mouse or the keys and then start, some seconds later (a new player longer than a
/// practised one). The level's moving things go on meanwhile, so the person meets them at
/// whatever point of their swing that makes, not at the one a course was laid out for.</item>
/// <item>Line: a person holds the ball near the line they mean, not on it. Drivers keeping to a
/// 3.5 m lane wander from its middle by 0.2–0.4 m (standard deviation, some 6–12 % of the lane),
/// slowly, over seconds; judging a ball's place on a road seen from behind and above is no
/// easier, so 0.5 units for the casual player and 0.3 for the practised one, on roads 4–7 wide,
/// drifting with a time constant of about two seconds.</item>
/// <item>Pace: people judge the speed of what they control to some 10–20 % (the smallest change of
/// speed they notice is about a tenth of it, and they do not hold it that well); the casual player
/// errs from the pace the road asks for by 15 %, the practised one by 8 %, drifting over about
/// three seconds.</item>
/// </list>
/// </remarks>
public sealed record HumanSkill
{
    /// <summary>Shortest and longest reaction delay, whatever the draw.</summary>
    public const float ShortestReaction = 0.15f, LongestReaction = 0.30f;

    /// <summary>How slowly the errors of line and of pace wander, seconds (their time constants).</summary>
    public const float LineDrift = 2f, PaceDrift = 3f;

    /// <summary>A player new to the game and not trying hard.</summary>
    public static HumanSkill Casual { get; } = new()
    {
        Name = "casual",
        ReactionMean = 0.26f,
        ReactionSpread = 0.03f,
        DecisionMin = 0.10f,
        DecisionMax = 0.15f,
        AimDegrees = 12f,
        AimStrength = 0.30f,
        MaxDragSpeed = 1000f,
        HandAcceleration = 8000f,
        StrokeLength = 400f,
        RegripMin = 0.20f,
        RegripMax = 0.25f,
        StartPauseMin = 1.0f,
        StartPauseMax = 3.0f,
        LineSpread = 0.5f,
        PaceSpread = 0.15f,
    };

    /// <summary>A practised player of games like this one.</summary>
    public static HumanSkill Skilled { get; } = new()
    {
        Name = "skilled",
        ReactionMean = 0.19f,
        ReactionSpread = 0.02f,
        DecisionMin = 0.08f,
        DecisionMax = 0.12f,
        AimDegrees = 6f,
        AimStrength = 0.15f,
        MaxDragSpeed = 1800f,
        HandAcceleration = 15000f,
        StrokeLength = 600f,
        RegripMin = 0.15f,
        RegripMax = 0.20f,
        StartPauseMin = 0.5f,
        StartPauseMax = 1.5f,
        LineSpread = 0.3f,
        PaceSpread = 0.08f,
    };

    /// <summary>The settings by name: "casual" or "skilled".</summary>
    public static HumanSkill? Named(string name) => name switch
    {
        "casual" => Casual,
        "skilled" => Skilled,
        _ => null,
    };

    public required string Name { get; init; }

    /// <summary>Phase, radians, that the person's effective delay takes at the loop's crossover; sets how hard they correct.</summary>
    public float CrossoverPhase { get; init; } = 0.6f;

    /// <summary>
    /// From seeing to the hand moving as meant, on average: the reaction, half the time between
    /// decisions (a change waits that long for the next one), and half the time the hand takes to
    /// reach its top speed.
    /// </summary>
    public float EffectiveDelay => ReactionMean + (DecisionMin + DecisionMax) / 4f + MaxDragSpeed / HandAcceleration / 2f;

    /// <summary>Mean and standard deviation of the reaction delay, seconds.</summary>
    public float ReactionMean { get; init; }
    public float ReactionSpread { get; init; }

    /// <summary>Time from one decision to the next, drawn evenly between these, seconds.</summary>
    public float DecisionMin { get; init; }
    public float DecisionMax { get; init; }

    /// <summary>Standard deviation of the drag's direction, degrees.</summary>
    public float AimDegrees { get; init; }

    /// <summary>Standard deviation of the drag's strength, as a fraction of it.</summary>
    public float AimStrength { get; init; }

    /// <summary>Fastest pointer movement of the hand, pixels per second.</summary>
    public float MaxDragSpeed { get; init; }

    /// <summary>How quickly the hand changes its speed, pixels per second per second.</summary>
    public float HandAcceleration { get; init; }

    /// <summary>Longest distance one held drag covers before the hand lets go and grips again, pixels.</summary>
    public float StrokeLength { get; init; }

    /// <summary>Time from letting go to pressing again, drawn evenly between these, seconds.</summary>
    public float RegripMin { get; init; }
    public float RegripMax { get; init; }

    /// <summary>Time from the level shown to the press that starts it, drawn evenly between these, seconds.</summary>
    public float StartPauseMin { get; init; }
    public float StartPauseMax { get; init; }

    /// <summary>Standard deviation of the ball's sideways distance from the line the person means, world units.</summary>
    public float LineSpread { get; init; }

    /// <summary>Standard deviation of the person's pace from the one the road asks for, as a fraction of it.</summary>
    public float PaceSpread { get; init; }
}
