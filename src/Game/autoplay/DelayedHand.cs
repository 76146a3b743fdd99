using System.Numerics;

namespace Quenby.Game;

/// <summary>
/// What the human-model hands share: they see late and decide now and then. Every frame's wish
/// of the autopilot is remembered with the time it was made; at each decision (every
/// <see cref="HumanSkill.DecisionMin"/> to <see cref="HumanSkill.DecisionMax"/> seconds) the hand
/// takes the wish made one reaction delay ago, as a person acts on what they saw that long ago,
/// and keeps to it until the next decision. The autopilot's wish depends only on what the game
/// shows at that moment, so taking an old wish is acting on an old view of the game.
/// </summary>
/// <remarks>
/// The random draws (delays, decision times, aim noise, regrip times) come from one generator
/// seeded at construction, so a hand given the same frames gives the same input. Nothing is
/// allocated after construction.
/// </remarks>
public abstract class DelayedHand : IHand, IJudgement
{
    /// <summary>How long a press on the menu is held.</summary>
    protected const float TapSeconds = 0.1f;

    // Room for 300 ms of frames at well over 1000 frames a second.
    private const int Memory = 512;

    private readonly double[] _seenAt = new double[Memory];
    private readonly SeenWish[] _seen = new SeenWish[Memory];
    private readonly Random _random;
    // The slow errors of line and pace draw from their own generator, so the hand's draws are the
    // same with or without them.
    private readonly Random _drift;
    private double _pressNotBefore = double.NaN;
    private int _newest = -1;
    private int _count;
    // The hand's own clock from its first call, so that the same frames give the same draws
    // whenever in the game the hand starts.
    private double _clock;
    private double _nextDecision;

    protected DelayedHand(HumanSkill skill, int seed)
    {
        Skill = skill ?? throw new ArgumentNullException(nameof(skill));
        Seed = seed;
        _random = new Random(seed);
        _drift = new Random(seed ^ 0x5EED);
        // The person starts somewhere in their spread, not on the line.
        LineError = skill.LineSpread * StandardNormal(_drift);
        PaceError = skill.PaceSpread * StandardNormal(_drift);
    }

    public float LineError { get; private set; }

    public float PaceFactor => MathF.Max(0.5f, 1f + PaceError);

    /// <summary>The pace error as a fraction of the pace asked for.</summary>
    public float PaceError { get; private set; }

    public HumanSkill Skill { get; }

    public int Seed { get; }

    /// <summary>Decisions taken so far.</summary>
    public int Decisions { get; private set; }

    /// <summary>The reaction delay of the latest decision, seconds.</summary>
    public float LastReaction { get; private set; }

    public void Act(HandWish wish, float seconds)
    {
        // A long stall (a hitch, a breakpoint) is not a long movement of the hand.
        float dt = Math.Clamp(seconds, 0f, 0.25f);
        _clock += dt;
        // The drag asked for this frame, as a pace of the hand: pixels per second.
        var velocity = wish.Action == HandAction.Drag ? wish.Drag / (seconds > 0f ? seconds : 1f / 60f) : Vector2.Zero;
        Remember(_clock, new SeenWish(wish.Action, velocity, wish.LoopRate));
        Wander(dt);
        if (_clock >= _nextDecision)
        {
            LastReaction = Math.Clamp(Normal(Skill.ReactionMean, Skill.ReactionSpread), HumanSkill.ShortestReaction, HumanSkill.LongestReaction);
            Decide(Paused(Recall(_clock - LastReaction)));
            Decisions++;
            _nextDecision = _clock + Between(Skill.DecisionMin, Skill.DecisionMax);
        }
        Move(dt);
    }

    /// <summary>A press that would start play waits out the person's look at the level first (timed from the first such wish seen).</summary>
    private SeenWish Paused(SeenWish seen)
    {
        if (seen.Action != HandAction.Tap)
        {
            _pressNotBefore = double.NaN;
            return seen;
        }
        if (double.IsNaN(_pressNotBefore)) _pressNotBefore = _clock + Between(Skill.StartPauseMin, Skill.StartPauseMax);
        return _clock >= _pressNotBefore ? seen : default;
    }

    /// <summary>Moves the errors of line and pace on by <paramref name="seconds"/>: each wanders about nothing with its spread and time constant.</summary>
    private void Wander(float seconds)
    {
        if (seconds <= 0f) return;
        LineError = Drift(LineError, Skill.LineSpread, HumanSkill.LineDrift, seconds);
        PaceError = Drift(PaceError, Skill.PaceSpread, HumanSkill.PaceDrift, seconds);
    }

    /// <summary>One step of a wander that holds <paramref name="spread"/> as its standard deviation.</summary>
    private float Drift(float value, float spread, float timeConstant, float seconds)
    {
        if (spread <= 0f) return 0f;
        float keep = MathF.Exp(-seconds / timeConstant);
        return value * keep + spread * MathF.Sqrt(1f - keep * keep) * StandardNormal(_drift);
    }

    /// <summary>Takes a decision on a wish seen one reaction delay ago (nothing to do before the first).</summary>
    protected abstract void Decide(SeenWish seen);

    /// <summary>Moves the hand through <paramref name="seconds"/> of this frame and writes the input.</summary>
    protected abstract void Move(float seconds);

    /// <summary>
    /// The share of the autopilot's correction this person makes. The autopilot corrects a speed
    /// error at <see cref="HandWish.LoopRate"/> per second, which only works with no delay: a
    /// person who sees and acts late and makes the same correction overshoots, and overshoots
    /// again, and the ball weaves. People set the strength of their corrections to their own
    /// delay instead: they close the loop at about <see cref="HumanSkill.CrossoverPhase"/> radians
    /// over their effective delay (<see cref="HumanSkill.EffectiveDelay"/>).
    /// </summary>
    public float Share(float loopRate) =>
        loopRate > 0f ? MathF.Min(1f, Skill.CrossoverPhase / (Skill.EffectiveDelay * loopRate)) : 1f;

    /// <summary>The wish's drag velocity in pixels per second, as strong as this person makes it, with the aim noise of one movement.</summary>
    protected Vector2 Aimed(SeenWish wish)
    {
        var velocity = wish.Velocity * Share(wish.LoopRate);
        float speed = velocity.Length();
        if (speed < 1e-3f) return Vector2.Zero;
        float turn = Normal(0f, Skill.AimDegrees) * (MathF.PI / 180f);
        float strength = MathF.Max(0f, Normal(1f, Skill.AimStrength));
        var (sin, cos) = MathF.SinCos(turn);
        var direction = velocity / speed;
        var turned = new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);
        return turned * (speed * strength);
    }

    /// <summary>An even draw between <paramref name="low"/> and <paramref name="high"/>.</summary>
    protected float Between(float low, float high) => low + (high - low) * (float)_random.NextDouble();

    /// <summary>A normal draw (Box–Muller).</summary>
    protected float Normal(float mean, float spread) => mean + spread * StandardNormal(_random);

    private static float StandardNormal(Random random)
    {
        double u = 1.0 - random.NextDouble();
        double v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    private void Remember(double time, SeenWish wish)
    {
        _newest = (_newest + 1) % Memory;
        _seenAt[_newest] = time;
        _seen[_newest] = wish;
        if (_count < Memory) _count++;
    }

    /// <summary>The newest wish made at or before <paramref name="time"/>; a lifted hand when none is remembered that old.</summary>
    private SeenWish Recall(double time)
    {
        for (int i = 0; i < _count; i++)
        {
            int at = (_newest - i + Memory) % Memory;
            if (_seenAt[at] <= time) return _seen[at];
        }
        return default;
    }

    /// <summary>A wish as a hand remembers it: what to do, the drag as pixels per second (y down), and the autopilot's loop rate then.</summary>
    protected readonly record struct SeenWish(HandAction Action, Vector2 Velocity, float LoopRate);
}
