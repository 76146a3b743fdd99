/*
 * Tests the two human-like hands, HumanHand for the mouse and KeyHand for the arrow keys, by
 * calling Act with a wish and a frame time and then reading the hand's state. Each hand takes a
 * seed, so its random draws repeat from run to run; tests of limits try several seeds or frame
 * rates, and tests of spread gather many samples. Time is simulated by adding up frame times. Just
 * one test steps a real host, to see what the game makes of the held keys.
 */
using System.Numerics;
using Quenby.Platform.Input;

namespace Quenby.Game.Tests.autoplay;

/// <summary>The human-model hands fed wishes frame by frame, as the autopilot feeds them, with no game behind.</summary>
public sealed class HumanHandTests
{
    /// <summary>
    /// Screen y grows downwards, so a drag up the screen has a negative y.
    /// </summary>
    private static readonly Vector2 Screen = new(540f, 960f);

    /// <summary>A steady drag up the screen of <paramref name="pixelsPerSecond"/>, as the autopilot writes it for a frame of <paramref name="dt"/>.</summary>
    private static HandWish Up(float pixelsPerSecond, float dt) => HandWish.DragBy(new Vector2(0f, -pixelsPerSecond * dt));

    public static TheoryData<string, bool, int> SkillsKeysAndRates()
    {
        var rows = new TheoryData<string, bool, int>();
        foreach (var skill in new[] { "casual", "skilled" })
            foreach (bool keys in new[] { false, true })
                foreach (int fps in new[] { 30, 60, 144 })
                    rows.Add(skill, keys, fps);
        return rows;
    }

    /// <summary>
    /// For each of twenty seeds the hand gets a lift wish for one second and then a steady drag,
    /// and the time until it first presses is measured. The lower bound also catches a hand that
    /// presses before the wish appears.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkillsKeysAndRates))]
    public void AWishIsActedOnOnlyAfterAReactionDelayAndBeforeTheNextDecisionAfterIt(string skillName, bool keys, int fps)
    {
        var skill = HumanSkill.Named(skillName)!;
        float dt = 1f / fps;
        for (int seed = 1; seed <= 20; seed++)
        {
            var input = new InputState();
            IHand hand = keys ? new KeyHand(input, skill, seed) : new HumanHand(input, Screen, skill, seed);
            // Nothing to do for a while, then the wish to drag appears and stays.
            const float appears = 1f;
            // NaN stands for not pressed yet. If the hand has still not pressed after two seconds,
            // the delay stays NaN, which .NET orders below every number, so the range check fails.
            float time = 0f, pressedAt = float.NaN;
            while (time < 2f && float.IsNaN(pressedAt))
            {
                hand.Act(time >= appears ? Up(800f, dt) : HandWish.Lift, dt);
                time += dt;
                bool held = keys ? ((KeyHand)hand).Keys != ArrowKeys.None : ((HumanHand)hand).Held;
                if (held) pressedAt = time;
            }
            float delay = pressedAt - appears;
            // The wait is at most the longest reaction plus one full decision interval. The two
            // extra frames cover rounding: the wish can appear up to a frame after the one-second
            // mark, and the press is stamped at the end of its frame. At 30 fps that allowance is
            // about 0.067 s.
            Assert.InRange(delay, HumanSkill.ShortestReaction, HumanSkill.LongestReaction + skill.DecisionMax + 2 * dt);
        }
    }

    [Theory]
    [InlineData("casual", 30)]
    [InlineData("casual", 144)]
    [InlineData("skilled", 60)]
    [InlineData("skilled", 144)]
    public void TheMouseNeverMovesFasterThanTheHandNorFartherThanAStrokeAndRegripsTakeTheirTime(string skillName, int fps)
    {
        var skill = HumanSkill.Named(skillName)!;
        float dt = 1f / fps;
        var hand = new HumanHand(new InputState(), Screen, skill, seed: 3);
        var before = hand.Pointer;
        bool wasHeld = false;
        float stroke = 0f, upFor = 0f;
        int strokes = 0;
        for (float time = 0f; time < 6f; time += dt)
        {
            // Far more than a hand can give: the autopilot at its limit, and more.
            hand.Act(Up(20000f, dt), dt);
            var step = hand.Pointer - before;
            // Movement counts towards the speed and stroke limits only when the button was down in
            // both frames, so carrying the pointer back between strokes is left out.
            if (hand.Held && wasHeld)
            {
                Assert.True(step.Length() <= skill.MaxDragSpeed * dt * 1.001f, $"{step.Length()} px in one frame");
                stroke += step.Length();
                Assert.True(stroke <= skill.StrokeLength + 0.01f, $"a stroke of {stroke} px");
            }
            if (hand.Held && !wasHeld)
            {
                // No drive between strokes for less than the regrip time (the first press is not a regrip).
                if (strokes > 0) Assert.True(upFor >= skill.RegripMin - dt, $"up for only {upFor} s");
                strokes++;
                stroke = 0f;
            }
            // Updated after the regrip check above, so at a new press it still holds the whole
            // time the hand was up.
            upFor = hand.Held ? 0f : upFor + dt;
            Assert.InRange(hand.Pointer.X, 0f, Screen.X);
            Assert.InRange(hand.Pointer.Y, 0f, Screen.Y);
            wasHeld = hand.Held;
            before = hand.Pointer;
        }
        // Without regrips the checks on the time between strokes would never run, so a minimum
        // number is required.
        Assert.True(hand.Regrips >= 3, $"{hand.Regrips} regrips in 6 s of full-speed dragging");
    }

    [Fact]
    public void TheSameSeedGivesTheSameHandAndAnotherSeedAnother()
    {
        // Records ten seconds of pointer and button state at 60 fps. The wish is 10 px a frame,
        // starts straight up and turns through about 5.99 radians, nearly a full circle. The lists
        // are compared exactly, element by element, so any draw that does not come from the seed
        // would show.
        static List<(Vector2, bool)> Trace(int seed)
        {
            var hand = new HumanHand(new InputState(), Screen, HumanSkill.Casual, seed);
            var trace = new List<(Vector2, bool)>();
            for (int frame = 0; frame < 600; frame++)
            {
                // A wish that turns, as the autopilot's does along a bend.
                float angle = frame * 0.01f;
                hand.Act(HandWish.DragBy(new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * 10f, loopRate: 5f), 1f / 60f);
                trace.Add((hand.Pointer, hand.Held));
            }
            return trace;
        }

        Assert.Equal(Trace(7), Trace(7));
        Assert.NotEqual(Trace(7), Trace(8));
    }

    /// <summary>
    /// Feeds one constant wish for two simulated minutes and compares the mean and spread of the
    /// planned drags with the skill's stated figures.
    /// </summary>
    [Theory]
    [InlineData("casual")]
    [InlineData("skilled")]
    public void TheAimErrsByTheStatedSpreadOfDirectionAndStrength(string skillName)
    {
        var skill = HumanSkill.Named(skillName)!;
        var hand = new HumanHand(new InputState(), Screen, skill, seed: 11);
        // Slow enough that no draw reaches the hand's top speed.
        const float wanted = 300f;
        var angles = new List<double>();
        var strengths = new List<double>();
        int decisions = hand.Decisions;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            hand.Act(Up(wanted, 1f / 60f), 1f / 60f);
            // Takes one sample per decision, since a plan stays in place over many frames, and
            // skips a zero plan, which has no direction to measure.
            if (hand.Decisions == decisions || hand.Planned == Vector2.Zero) continue;
            decisions = hand.Decisions;
            // Degrees away from straight up, positive to the right: a plan of (0, -300) gives 0
            // and (300, -300) gives 45. The strength below is a ratio to the wish, so 330 px/s
            // planned for 300 wished gives 1.1.
            angles.Add(Math.Atan2(hand.Planned.X, -hand.Planned.Y) * 180.0 / Math.PI);
            strengths.Add(hand.Planned.Length() / wanted);
        }

        Assert.True(angles.Count > 500, $"{angles.Count} decisions in two minutes");
        Assert.InRange(Mean(angles), -1.5, 1.5);
        Assert.InRange(Spread(angles), skill.AimDegrees * 0.85, skill.AimDegrees * 1.15);
        Assert.InRange(Mean(strengths), 0.95, 1.05);
        Assert.InRange(Spread(strengths), skill.AimStrength * 0.85, skill.AimStrength * 1.15);
    }

    private static double Mean(List<double> values) => values.Average();

    /// <summary>
    /// Sample standard deviation, dividing by one less than the count, so it needs at least two
    /// values. For 1, 2, 3 the mean is 2, the squares sum to 2, and the result is 1.
    /// </summary>
    private static double Spread(List<double> values)
    {
        double mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1));
    }

    [Fact]
    public void APersonCorrectsLessHardTheLaterTheyReactAndTheHarderTheBallAnswers()
    {
        // Unknown: the autopilot's own strength.
        Assert.Equal(1f, new HumanHand(new InputState(), Screen, HumanSkill.Casual, 1).Share(0f));
        float casual = new HumanHand(new InputState(), Screen, HumanSkill.Casual, 1).Share(5f);
        float skilled = new HumanHand(new InputState(), Screen, HumanSkill.Skilled, 1).Share(5f);
        float casualOnAHeavierBall = new HumanHand(new InputState(), Screen, HumanSkill.Casual, 1).Share(2.5f);
        Assert.InRange(casual, 0.05f, 1f);
        Assert.True(skilled > casual, $"skilled {skilled}, casual {casual}");
        Assert.True(casualOnAHeavierBall > casual);
    }

    /// <summary>
    /// The slanted rows sit just inside a single key's sector: (0.3, -1) is about 16.7° off
    /// straight up, and (1, 0.35) about 19.3° off straight right.
    /// </summary>
    public static TheoryData<float, float, ArrowKeys> DragsAndKeys() => new()
    {
        { 0f, -1f, ArrowKeys.Up },
        { 0f, 1f, ArrowKeys.Down },
        { 1f, 0f, ArrowKeys.Right },
        { -1f, 0f, ArrowKeys.Left },
        { 1f, -1f, ArrowKeys.Up | ArrowKeys.Right },
        { -1f, 1f, ArrowKeys.Down | ArrowKeys.Left },
        // Within 22.5° of a key's own direction, that key alone.
        { 0.3f, -1f, ArrowKeys.Up },
        { 1f, 0.35f, ArrowKeys.Right },
    };

    /// <summary>
    /// The drag is scaled to the key speed itself, well above the press threshold, so only its
    /// direction decides the keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(DragsAndKeys))]
    public void AWantedDragPicksOneOfEightDirections(float x, float y, ArrowKeys keys) =>
        Assert.Equal(keys, KeyHand.KeysFor(Vector2.Normalize(new Vector2(x, y)) * 600f, keySpeed: 600f));

    [Fact]
    public void KeysAreHeldOrNotWhateverTheStrengthOfTheWishAndTheGameDragsAtItsOwnSpeed()
    {
        // PressFrom is a fraction of the key speed; a wish ten percent below that threshold
        // presses nothing.
        Assert.Equal(ArrowKeys.None, KeyHand.KeysFor(new Vector2(0f, -600f * KeyHand.PressFrom * 0.9f), keySpeed: 600f));
        foreach (float wanted in new[] { 400f, 1000f, 5000f })
        {
            using var world = new GameWorld();
            // The hand has to write to the host's own input, because stepping the host is what
            // turns held keys into DriveDelta.
            var input = world.Host.Input;
            var hand = new KeyHand(input, HumanSkill.Skilled, seed: 2);
            var drags = new List<Vector2>();
            for (int frame = 0; frame < 120; frame++)
            {
                // The wish is acted on before the step, so the frame sees the keys as the hand has
                // just left them.
                hand.Act(Up(wanted, world.Host.FrameSeconds), world.Host.FrameSeconds);
                world.Host.Step();
                Assert.False(input.GetMouseButton(0));
                if (input.DriveHeld) drags.Add(input.DriveDelta);
            }
            Assert.NotEmpty(drags);
            // The same drag is expected for wishes of 400, 1000 and 5000 px/s: straight up, the
            // drive speed times the frame time.
            Assert.All(drags, d => Assert.Equal(new Vector2(0f, -input.DriveSpeed * world.Host.FrameSeconds), d));
        }
    }

    /// <summary>
    /// Gives forty seeds a tap wish from the first frame and measures how long each takes to act.
    /// The mouse hand shows this by holding its button, the key hand by Entering.
    /// </summary>
    [Theory]
    [InlineData("casual", false)]
    [InlineData("skilled", true)]
    public void APersonLooksAtTheLevelBeforeThePressThatStartsIt(string skillName, bool keys)
    {
        var skill = HumanSkill.Named(skillName)!;
        const float dt = 1f / 60f;
        var waits = new List<float>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var input = new InputState();
            IHand hand = keys ? new KeyHand(input, skill, seed) : new HumanHand(input, Screen, skill, seed);
            float time = 0f;
            while (time < 10f && !(keys ? ((KeyHand)hand).Entering : ((HumanHand)hand).Held))
            {
                hand.Act(HandWish.Tap, dt);
                time += dt;
            }
            waits.Add(time);
        }
        // The look, then the reaction to what was seen and the wait for the next decision.
        Assert.All(waits, w => Assert.InRange(w, skill.StartPauseMin, skill.StartPauseMax + HumanSkill.LongestReaction + skill.DecisionMax + 2 * dt));
        // Drawn, not fixed: the moving things of the level are met at another point each time.
        Assert.True(waits.Max() - waits.Min() > (skill.StartPauseMax - skill.StartPauseMin) * 0.6f, $"waits from {waits.Min()} to {waits.Max()} s");
    }

    /// <summary>
    /// Runs ten seeds for two simulated minutes each, 72000 frames in all. Because the errors drift
    /// slowly, neighbouring values are alike, so long runs over several seeds are needed before
    /// mean and spread settle near the stated figures.
    /// </summary>
    [Theory]
    [InlineData("casual")]
    [InlineData("skilled")]
    public void TheLineAndThePaceWanderSlowlyWithTheirStatedSpread(string skillName)
    {
        var skill = HumanSkill.Named(skillName)!;
        const float dt = 1f / 60f;
        var lines = new List<double>();
        var paces = new List<double>();
        double steps = 0;
        int frames = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            var hand = new HumanHand(new InputState(), Screen, skill, seed);
            for (int frame = 0; frame < 60 * 120; frame++)
            {
                float before = hand.LineError;
                hand.Act(Up(300f, dt), dt);
                steps += Math.Abs(hand.LineError - before);
                frames++;
                // Samples twice a second, which gives 2400 values over all seeds. PaceFactor
                // multiplies around 1, so 1 is taken off to centre the error on zero as LineError
                // is.
                if (frame % 30 == 0)
                {
                    lines.Add(hand.LineError);
                    paces.Add(hand.PaceFactor - 1f);
                }
            }
        }

        Assert.InRange(Mean(lines), -0.15 * skill.LineSpread, 0.15 * skill.LineSpread);
        Assert.InRange(Spread(lines), skill.LineSpread * 0.85, skill.LineSpread * 1.15);
        Assert.InRange(Mean(paces), -0.15 * skill.PaceSpread, 0.15 * skill.PaceSpread);
        Assert.InRange(Spread(paces), skill.PaceSpread * 0.85, skill.PaceSpread * 1.15);
        // A drift over seconds, not a new draw each frame (which would move it by about its spread).
        Assert.True(steps / frames < skill.LineSpread * 0.25, $"the line moves {steps / frames} a frame");
    }
}
