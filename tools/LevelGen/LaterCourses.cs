/*
 * Lays out courses six to twenty. Each method makes a Course with its own seven colours, appends
 * road and obstacles in travel order, then adds two pillars and the goal and returns the result;
 * Later collects them in number order. The methods share no state, but some stretches recur with
 * nearly the same numbers, notably the ramp jump and the spring before a gap, so a change to one
 * usually has to be weighed for its twins. Road width is 6 in Level6 to Level9, 5.5 in Level10 to
 * Level13 and 5 from Level14 on.
 */
using System.Numerics;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// Courses six to twenty. Each has a look of its own and mixes the tricks of the opening five;
/// from course to course the roads get a little narrower, the rails fewer, and the obstacles more
/// and closer together, so the step from one to the next stays small.
/// </summary>
public static partial class Courses
{
    /// <summary>
    /// Builds all fifteen courses in one go when called, and new ones on each call. A course
    /// belongs to this sequence only by being named here, and its position in the list is its
    /// position in the result.
    /// </summary>
    private static IEnumerable<Course> Later() =>
    [
        Level6(), Level7(), Level8(), Level9(), Level10(), Level11(), Level12(), Level13(),
        Level14(), Level15(), Level16(), Level17(), Level18(), Level19(), Level20(),
    ];

    /// <summary>Orchard: an easy breather after the summit, a winding lane, a bridge and a long pipe.</summary>
    public static Course Level6()
    {
        var c = new Course("Level6", new Palette("#9BD770", "#E6A157", "#B6E388", "#FFF8E7", "#E25C5C", "#FFD23F", "#D7263D"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        // Four coins from 7, spaced 2.5, end at 7 + 3 × 2.5 = 14.5, so the last 3.5 of the
        // straight before the bend is left free of them.
        c.Coins(7f, 4, 2.5f);
        c.Straight(18f, 6f);
        c.Turn(45f, 12f, 6f);
        c.Coins(3f, 3, 2.5f);
        c.Straight(10f, 6f);
        // Undoes the first bend with the opposite angle and the same 12, so the lane winds
        // sideways and then runs on in its starting direction.
        c.Turn(-45f, 12f, 6f);
        c.ResetPoint(2f);
        c.Straight(6f, 6f);
        // The bridge stands in for road between two fixed straights. The reset point is laid one
        // straight earlier, ahead of the approach to it.
        c.MovingFloor(5f, 2.5f, 5f, 2f);
        c.Straight(8f, 6f);
        c.Hammer(5f, 50f);
        c.Straight(12f, 6f, rails: true, speed: 6f);
        c.Pipe(20f, 2.2f);
        c.Key(3f);
        c.Straight(8f, 6f);
        c.Props(4f, 3, 2);
        c.Straight(10f, 6f, rails: true);
        c.Pillar(3f, -8f, 14f, "#7A4E2D").Pillar(7f, 8f, 18f, "#5B8C3A");
        c.Goal(4f);
        return c;
    }

    /// <summary>Dunes: long sandy slopes, a ramp jump over a dip and a hammer gate.</summary>
    public static Course Level7()
    {
        var c = new Course("Level7", new Palette("#EFD9A7", "#D9A55B", "#E8C88A", "#FFFFFF", "#C2703D", "#2EC4B6", "#E71D36"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        c.Coins(7f, 3, 2.5f);
        c.Straight(14f, 6f);
        // This climb of 2 is followed later by a descent of 3, so the ramp jump is approached from
        // 1 below the height of the start.
        c.Slope(12f, 2f, 6f);
        c.Straight(8f, 6f);
        c.Turn(-60f, 11f, 6f);
        c.ResetPoint(2f);
        c.Straight(6f, 6f);
        // Start of the ramp jump: descent at speed 8, flat at speed 10, kicker, gap, then a
        // landing at speed 6. The same numbers return in Level11, Level15, Level18 and Level20
        // with only the road width changed, so retune the jump as a whole.
        c.Slope(12f, -3f, 6f, speed: 8f);
        c.Straight(8f, 6f, speed: 10f);
        c.Kicker(4f, 1f, 5f, 12f);
        c.Gap(3.5f, 1.5f);
        // Placed after the gap, so the coins count from the start of the landing: 4, 6 and 8 along
        // its 14.
        c.Coins(4f, 3, 2f);
        c.Straight(14f, 6f, speed: 6f);
        c.Hammer(6f, 55f);
        c.Straight(12f, 6f, rails: true, speed: 6f);
        c.Turn(60f, 11f, 6f);
        c.ResetPoint(2f);
        c.Straight(6f, 6f);
        c.Key(3f);
        // The key at 3 and the crates at 8 share the next straight, because placing calls add up
        // until a piece is laid.
        c.Props(8f, 3, 2);
        c.Straight(12f, 6f, rails: true);
        c.Pillar(3f, -8f, 18f, "#C99A5B").Pillar(6f, 8f, 22f, "#A8743F");
        c.Goal(4f);
        return c;
    }

    /// <summary>Glacier: icy blues, a pipe that bends both ways, a spring and a rolling tube.</summary>
    public static Course Level8()
    {
        var c = new Course("Level8", new Palette("#B3DDF2", "#8EC5E6", "#A6D4EE", "#FFFFFF", "#4FA3D1", "#7B61FF", "#FF4D6D"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        c.Coins(7f, 3, 2f);
        c.Straight(14f, 6f);
        // The three pipe sections share the value 2.2, so they match where they meet; change it in
        // all of them or in none. The bends of 60 and -60 cancel, and the road resumes in the
        // direction the pipe entered.
        c.Pipe(8f, 2.2f);
        c.PipeBend(60f, 12f, 2.2f);
        c.PipeBend(-60f, 12f, 2.2f);
        c.Straight(6f, 6f);
        c.ResetPoint(1f);
        // The spring sits at 6 of 8, which leaves 2 of road before the gap. The later courses
        // shorten both numbers by one, to 5 of 7, and keep that same 2.
        c.Spring(6f, new Vector2(7f, 3.5f));
        c.Straight(8f, 6f, speed: 6f);
        c.Gap(5f);
        c.Coins(4f, 3, 2f);
        c.Straight(12f, 6f, speed: 6f);
        c.Turn(90f, 10f, 6f);
        c.ResetPoint(2f);
        c.Straight(6f, 6f);
        // The last number grows over these courses: 1.2 here, 1.3 in Level10, 1.4 in Level14 and
        // 1.5 from Level17 on.
        c.RollingTube(14f, 2.4f, 1.2f);
        c.Straight(6f, 6f);
        c.Key(2f);
        c.Props(6f, 3, 2, balls: true);
        c.Straight(10f, 6f, rails: true);
        c.Pillar(3f, -8f, 20f, "#BFE3F5").Pillar(6f, 8f, 26f, "#8CC8E8");
        c.Goal(4f);
        return c;
    }

    /// <summary>Ember Ridge: dark rock and lava red, a hammer, a sweeper and a sliding bridge on the ridge.</summary>
    public static Course Level9()
    {
        var c = new Course("Level9", new Palette("#5A4A4A", "#8C3B2E", "#6E5450", "#FFB38A", "#D9480F", "#FFC300", "#FF3D00"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        c.Coins(7f, 3, 2f);
        c.Straight(16f, 6f);
        c.Hammer(7f, 60f);
        c.Straight(14f, 6f, rails: true, speed: 6f);
        c.Turn(-90f, 10f, 6f);
        c.ResetPoint(1f);
        c.Straight(4f, 6f);
        c.Sweeper(6f, 70f);
        c.Straight(12f, 6f, rails: true, speed: 6f);
        // The neighbours are 12 and 6 long. FloorRun would allow a rounding of a third of the
        // shorter piece, 6 / 3 = 2, so its limit of 1 decides the curve at both ends of the climb.
        c.Slope(12f, 3f, 6f);
        c.Straight(6f, 6f);
        c.ResetPoint(1f);
        // No fixed straight separates the reset point from the bridge here, unlike in Level6,
        // where 6 of road lies between them.
        c.MovingFloor(5f, 2.5f, 5f, 2.5f);
        c.Coins(3f, 3, 2f);
        c.Straight(10f, 6f);
        // The next piece is the bend, so the key belongs to the curve and not to the straight
        // after it. Laying a piece between these two calls would move the key onto that piece.
        c.Key(3f);
        c.Turn(45f, 12f, 6f);
        c.Straight(10f, 6f, rails: true);
        c.Pillar(2f, -8f, 22f, "#3B2F2F").Pillar(6f, 8f, 26f, "#8C2F1B");
        c.Goal(4f);
        return c;
    }

    /// <summary>Candy Works: pastel floors, a rocking plank, a tube and a crate wall on a narrower road.</summary>
    public static Course Level10()
    {
        var c = new Course("Level10", new Palette("#FFD6E8", "#C3AED6", "#FFE5B4", "#FFFFFF", "#FF7EB9", "#7AFCFF", "#FF3F8E"));
        // The road narrows to 5.5 from this course on. The width is repeated in each road call, so
        // changing it means changing the pad, the start line, the straights and the bends
        // together.
        c.StartPad(5.5f);
        c.StartLine(4f, 5.5f);
        c.Coins(7f, 4, 2f);
        c.Straight(14f, 5.5f);
        c.Turn(60f, 10f, 5.5f);
        c.Straight(6f, 5.5f);
        c.ResetPoint(1f);
        // The plank follows the reset point directly and is flanked by fixed straights of 6, the
        // second of which separates it from the turning tube.
        c.Seesaw(12f, 4.5f, 8f, 8f);
        c.Straight(6f, 5.5f);
        c.Coins(2f, 3, 2f);
        c.RollingTube(14f, 2.4f, 1.3f);
        c.Straight(6f, 5.5f);
        c.ResetPoint(1f);
        c.Props(4f, 3, 2);
        c.Straight(10f, 5.5f, rails: true);
        // This call has to stay after the crates' straight, so that its 5 counts along the second
        // stretch of 10. One line earlier, the hammer would stand at 5 on the first stretch, just
        // past the crates at 4.
        c.Hammer(5f, 60f);
        c.Straight(10f, 5.5f, rails: true, speed: 6f);
        c.Turn(-60f, 10f, 5.5f);
        c.Straight(6f, 5.5f);
        // The key lies 2 into the pipe, since the pipe is the next piece.
        c.Key(2f);
        c.Pipe(14f, 2.2f);
        c.Straight(8f, 5.5f, rails: true);
        c.Pillar(2f, -7f, 16f, "#B5EAD7").Pillar(6f, 7f, 20f, "#FFDAC1");
        c.Goal(4f);
        return c;
    }

    /// <summary>Neon Night: a dark track with bright rails, a sweeper pair, a spring and a jump.</summary>
    public static Course Level11()
    {
        var c = new Course("Level11", new Palette("#2B2D42", "#3D405B", "#34365A", "#00F5D4", "#9B5DE5", "#FEE440", "#F15BB5"));
        c.StartPad(5.5f);
        c.StartLine(4f, 5.5f);
        c.Coins(7f, 3, 2f);
        c.Straight(12f, 5.5f);
        // The third number keeps the sweeper at 4.8 on a road of 5.5. Courses with a width of 5
        // use 4.6, and Level9, with a width of 6, leaves the number out.
        c.Sweeper(5f, 70f, 4.8f);
        c.Straight(12f, 5.5f, rails: true, speed: 6f);
        c.Turn(90f, 10f, 5.5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5.5f);
        // The second sweeper is a little harder than the first: 75 in place of 70, on a straight
        // of 10 in place of 12.
        c.Sweeper(5f, 75f, 4.8f);
        c.Straight(10f, 5.5f, rails: true, speed: 6f);
        c.Slope(12f, -3f, 5.5f, speed: 8f);
        c.Straight(8f, 5.5f, speed: 10f);
        c.Kicker(4f, 1f, 5f, 12f);
        c.Gap(3.5f, 1.5f);
        c.Coins(4f, 3, 2f);
        c.Straight(14f, 5.5f, speed: 6f);
        c.Turn(-90f, 10f, 5.5f);
        c.ResetPoint(2f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5.5f, speed: 6f);
        // The landing starts 5 beyond the take-off edge, far outside the 0.001 within which
        // FloorRun treats a piece as carrying on the same run, so the two sides can't share one
        // mesh.
        c.Gap(5f);
        c.Key(4f);
        c.Straight(12f, 5.5f, speed: 5f);
        c.Pillar(3f, -7f, 24f, "#00BBF9").Pillar(7f, 7f, 28f, "#F15BB5");
        c.Goal(4f);
        return c;
    }

    /// <summary>Lagoon: sea greens, sliding bridges one after another and a pipe around the bay.</summary>
    public static Course Level12()
    {
        var c = new Course("Level12", new Palette("#7FD8BE", "#F2E3BC", "#A1E8CC", "#FFFFFF", "#1B998B", "#FF9B71", "#E84855"));
        c.StartPad(5.5f);
        c.StartLine(4f, 5.5f);
        c.Coins(7f, 3, 2.5f);
        c.Straight(14f, 5.5f);
        // The first bridge uses the gentler numbers. The second, after 6 of fixed road and a reset
        // point, grows from 5 to 6 and from 2.5 to 3, while its third number drops from 5 to 4.5.
        c.MovingFloor(5f, 2.5f, 5f, 2.5f);
        c.Straight(6f, 5.5f);
        c.ResetPoint(1f);
        c.MovingFloor(6f, 3f, 4.5f, 3f);
        c.Coins(3f, 3, 2f);
        c.Straight(10f, 5.5f);
        c.Pipe(6f, 2.2f);
        // A quarter turn between two straight sections of 6 makes one continuous pipe, all with
        // the same 2.2.
        c.PipeBend(90f, 12f, 2.2f);
        c.Pipe(6f, 2.2f);
        c.Straight(6f, 5.5f);
        c.ResetPoint(1f);
        c.Hammer(5f, 60f);
        c.Straight(10f, 5.5f, rails: true, speed: 6f);
        // The rolling props go on a separate straight of 8, so they don't share a stretch with the
        // hammer before them.
        c.Props(4f, 2, 2, balls: true);
        c.Straight(8f, 5.5f, rails: true);
        c.Turn(-45f, 10f, 5.5f);
        c.Key(3f);
        c.Straight(10f, 5.5f, rails: true);
        c.Pillar(2f, -7f, 18f, "#F4D35E").Pillar(6f, 7f, 22f, "#0D3B66");
        c.Goal(4f);
        return c;
    }

    /// <summary>Maple Falls: autumn colours, a climb between hammers, a plank and a drop by spring.</summary>
    public static Course Level13()
    {
        var c = new Course("Level13", new Palette("#F4A259", "#BC4B51", "#F7C59F", "#FFF3E0", "#8CB369", "#F4E285", "#5B8E7D"));
        c.StartPad(5.5f);
        c.StartLine(4f, 5.5f);
        c.Coins(7f, 3, 2f);
        c.Straight(10f, 5.5f);
        c.Slope(12f, 3f, 5.5f);
        // Coming after the slope, the hammer stands 6 along the level road at the top and not on
        // the climb itself.
        c.Hammer(6f, 60f);
        c.Straight(12f, 5.5f, rails: true, speed: 6f);
        c.Turn(60f, 10f, 5.5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5.5f);
        c.Seesaw(12f, 4.5f, 8f, 9f);
        c.Straight(6f, 5.5f);
        // Starts from the other side than the hammer above the climb, and at 4 comes sooner after
        // the plank's exit straight.
        c.Hammer(4f, 55f, startLeft: false);
        c.Straight(10f, 5.5f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5.5f, speed: 6f);
        c.Gap(5f);
        // The coins begin 3 past the far edge of the gap and end at 3 + 2 × 2 = 7, within the
        // landing of 10.
        c.Coins(3f, 3, 2f);
        c.Straight(10f, 5.5f, speed: 6f);
        c.Turn(-60f, 10f, 5.5f);
        c.Key(2f);
        // With the key at 2 and the crates at 6, the ball has 4 of road between them and another 4
        // before the straight ends.
        c.Props(6f, 3, 2);
        c.Straight(10f, 5.5f, rails: true);
        c.Pillar(2f, -7f, 20f, "#9E2A2B").Pillar(6f, 7f, 24f, "#E09F3E");
        c.Goal(4f);
        return c;
    }

    /// <summary>Jungle Temple: deep greens and old stone, a turning tube, a sweeper and a winding pipe.</summary>
    public static Course Level14()
    {
        var c = new Course("Level14", new Palette("#4F772D", "#A98467", "#6A994E", "#F0EAD2", "#31572C", "#F2CC8F", "#E07A5F"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Coins(7f, 3, 2f);
        c.Straight(12f, 5f);
        c.RollingTube(12f, 2.4f, 1.4f);
        c.Straight(6f, 5f);
        c.ResetPoint(1f);
        // The tube's exit straight of 6 is already laid, so the sweeper stands 6 + 4 = 10 past the
        // end of the tube.
        c.Sweeper(4f, 75f, 4.6f);
        c.Straight(8f, 5f, rails: true, speed: 6f);
        c.Turn(-90f, 9f, 5f);
        c.Straight(5f, 5f);
        // The pipe bends one way and back by the same 60, so only the -90 turn before it and
        // nothing in the pipe changes the final direction.
        c.PipeBend(60f, 10f, 2.2f);
        c.PipeBend(-60f, 10f, 2.2f);
        c.Straight(5f, 5f);
        c.ResetPoint(1f);
        // The hammers are 8 apart and start from opposite sides. The straight of 18 leaves 5
        // before the first and 5 after the second.
        c.Hammer(5f, 55f).Hammer(13f, 60f, startLeft: false);
        c.Straight(18f, 5f, rails: true, speed: 6f);
        // The third number, 4.5, is below the road's 5, as it is for the other bridges from
        // Level14 on.
        c.MovingFloor(5f, 2.5f, 4.5f, 2.5f);
        c.Straight(6f, 5f);
        c.Key(2f);
        c.Props(6f, 2, 2, balls: true);
        c.Straight(10f, 5f, rails: true);
        c.Pillar(2f, -7f, 22f, "#8A6D4B").Pillar(6f, 7f, 28f, "#386641");
        c.Goal(4f);
        return c;
    }

    /// <summary>Moon Base: greys and signal orange, a low-gravity feel of jumps and springs in a row.</summary>
    public static Course Level15()
    {
        var c = new Course("Level15", new Palette("#C9CED6", "#9AA5B1", "#B8C0CC", "#FFFFFF", "#52606D", "#FF8C42", "#E63946"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Coins(7f, 3, 2f);
        c.Straight(10f, 5f);
        c.Slope(12f, -3f, 5f, speed: 8f);
        c.Straight(8f, 5f, speed: 10f);
        c.Kicker(4f, 1f, 5f, 12f);
        // The landing has no coins, unlike the same jump in Level7 and Level11.
        c.Gap(3.5f, 1.5f);
        c.Straight(14f, 5f, speed: 6f);
        c.Turn(90f, 10f, 5f);
        c.ResetPoint(2f);
        // The first of two identical springs. Both sit at 5 of 7 before a gap of 5, so adjust the
        // pair together if the two jumps should feel alike.
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5f, speed: 6f);
        c.Gap(5f);
        c.Coins(3f, 3, 2f);
        c.Straight(10f, 5f, speed: 6f);
        c.ResetPoint(1f);
        c.Sweeper(5f, 80f, 4.6f);
        c.Straight(10f, 5f, rails: true, speed: 6f);
        // Cancels the earlier turn of 90, so the second spring faces the same way as the ramp jump
        // at the start.
        c.Turn(-90f, 10f, 5f);
        c.ResetPoint(2f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5f, speed: 6f);
        c.Gap(5f);
        // The key waits 4 along the landing, so the ball has to clear the second gap before it can
        // reach it.
        c.Key(4f);
        c.Straight(12f, 5f, speed: 5f);
        c.Pillar(3f, -7f, 26f, "#7B8794").Pillar(7f, 7f, 30f, "#3E4C59");
        c.Goal(4f);
        return c;
    }

    /// <summary>Sunset Boulevard: warm gradients, long bends, a hammer alley and a sliding bridge.</summary>
    public static Course Level16()
    {
        var c = new Course("Level16", new Palette("#FFB4A2", "#E5989B", "#FFCDB2", "#FFF1E6", "#6D597A", "#FFD166", "#B5179E"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Coins(7f, 3, 2f);
        c.Straight(12f, 5f);
        c.Turn(-60f, 10f, 5f);
        c.Straight(4f, 5f);
        // Three hammers at 4, 11 and 18 keep an even step of 7 and leave 4 of the 22 after the
        // last one. They start left, right, left, so neighbours begin on opposite sides.
        c.Hammer(4f, 60f).Hammer(11f, 60f, startLeft: false).Hammer(18f, 55f);
        c.Straight(22f, 5f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        c.Turn(90f, 10f, 5f);
        c.Straight(6f, 5f);
        c.MovingFloor(6f, 3f, 4.5f, 3f);
        c.Straight(6f, 5f);
        c.ResetPoint(1f);
        c.Seesaw(12f, 4.5f, 9f, 9f);
        c.Straight(5f, 5f);
        c.Pipe(12f, 2.2f);
        c.Straight(4f, 5f);
        // The three turns add up to nothing, -60 + 90 - 30 = 0, so the goal faces the way the
        // course began.
        c.Turn(-30f, 12f, 5f);
        c.Key(3f);
        c.Props(7f, 3, 2);
        c.Straight(12f, 5f, rails: true);
        c.Pillar(2f, -7f, 22f, "#B56576").Pillar(6f, 7f, 26f, "#355070");
        c.Goal(4f);
        return c;
    }

    /// <summary>Coral Reef: corals and sea blue, pipes that wind like currents, tubes and a spring.</summary>
    public static Course Level17()
    {
        var c = new Course("Level17", new Palette("#FF8FAB", "#FFB3C6", "#FFC2D1", "#FFFFFF", "#0096C7", "#F9C74F", "#F3722C"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Coins(7f, 3, 2f);
        c.Straight(10f, 5f);
        c.Pipe(8f, 2.2f);
        // The only pipe bend of 90 in this course; the winding section later uses steps of 60.
        c.PipeBend(-90f, 12f, 2.2f);
        c.Pipe(6f, 2.2f);
        c.Straight(5f, 5f);
        c.ResetPoint(1f);
        c.RollingTube(12f, 2.4f, 1.5f);
        c.Straight(5f, 5f);
        // The sweeper belongs to the straight of 8 and not to the tube's exit, which puts it 5 + 4
        // = 9 past the tube.
        c.Sweeper(4f, 80f, 4.6f);
        c.Straight(8f, 5f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        // With three alternating bends the last one isn't cancelled, so the pipe leaves 60 off the
        // direction it entered. Together with the earlier -90 the course ends at -30.
        c.PipeBend(60f, 10f, 2.2f);
        c.PipeBend(-60f, 10f, 2.2f);
        c.PipeBend(60f, 10f, 2.2f);
        c.Straight(5f, 5f);
        c.ResetPoint(1f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5f, speed: 6f);
        c.Gap(5f);
        c.Coins(3f, 3, 2f);
        c.Straight(10f, 5f, speed: 6f);
        c.Key(2f);
        c.Props(6f, 2, 2, balls: true);
        c.Straight(10f, 5f, rails: true);
        c.Pillar(2f, -7f, 20f, "#48CAE4").Pillar(6f, 7f, 26f, "#F08080");
        c.Goal(4f);
        return c;
    }

    /// <summary>Thunderhead: stormy slate with yellow flashes, a climb, a long plank and sweepers.</summary>
    public static Course Level18()
    {
        var c = new Course("Level18", new Palette("#6C757D", "#495057", "#868E96", "#FFE066", "#343A40", "#FCC419", "#FA5252"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Straight(10f, 5f);
        // The climb of 3 is matched by the descent of 3 before the ramp, so the fast flat lies at
        // the height of the start.
        c.Slope(12f, 3f, 5f);
        c.Sweeper(6f, 75f, 4.6f);
        c.Straight(12f, 5f, rails: true, speed: 6f);
        c.Turn(90f, 9f, 5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5f);
        c.Seesaw(12f, 4f, 9f, 9f);
        c.Straight(5f, 5f);
        // The hammer stands 5 along its own stretch of 10, after the 5 of plain road that leads
        // off the plank.
        c.Hammer(5f, 60f);
        c.Straight(10f, 5f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        // Same ramp jump as in Level7 on a road of 5. The reset point just before it separates the
        // jump from the plank and the hammer.
        c.Slope(12f, -3f, 5f, speed: 8f);
        c.Straight(8f, 5f, speed: 10f);
        c.Kicker(4f, 1f, 5f, 12f);
        c.Gap(3.5f, 1.5f);
        c.Coins(4f, 3, 2f);
        c.Straight(14f, 5f, speed: 6f);
        // Turns back the earlier 90, so the final sweeper and the goal face the starting
        // direction.
        c.Turn(-90f, 9f, 5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5f);
        c.Sweeper(5f, 80f, 4.6f);
        c.Straight(10f, 5f, rails: true, speed: 6f);
        c.Key(2f);
        c.Props(6f, 2, 2);
        c.Straight(10f, 5f, rails: true);
        c.Pillar(2f, -7f, 26f, "#212529").Pillar(6f, 7f, 30f, "#ADB5BD");
        c.Goal(4f);
        return c;
    }

    /// <summary>Crystal Caves: violet gems, everything moving: bridges, planks, tubes and hammers.</summary>
    public static Course Level19()
    {
        var c = new Course("Level19", new Palette("#CDB4DB", "#A2D2FF", "#BDE0FE", "#FFFFFF", "#7209B7", "#4CC9F0", "#F72585"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Coins(7f, 3, 2f);
        c.Straight(10f, 5f);
        c.Hammer(4f, 60f);
        c.Straight(10f, 5f, rails: true, speed: 6f);
        // The bridge begins where the hammer's straight ends, 6 past the hammer, and is followed
        // by 6 of fixed road before the next reset point.
        c.MovingFloor(6f, 3f, 4.5f, 3f);
        c.Straight(6f, 5f);
        c.ResetPoint(1f);
        c.Seesaw(12f, 4f, 9f, 9f);
        c.Straight(5f, 5f);
        c.Turn(-90f, 9f, 5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5f);
        c.RollingTube(12f, 2.4f, 1.5f);
        c.Straight(5f, 5f);
        c.Sweeper(4f, 80f, 4.6f);
        c.Straight(8f, 5f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        // A single bend of 90 makes up for the -90 turn, so the last hammers, the spring and the
        // goal line up with the start.
        c.PipeBend(90f, 10f, 2.2f);
        c.Straight(5f, 5f);
        // The order of sides is reversed from the pairs in other courses: the first hammer has
        // startLeft false and the second keeps the default. Its 65 is the highest hammer value in
        // these courses.
        c.Hammer(4f, 60f, startLeft: false).Hammer(11f, 65f);
        c.Straight(16f, 5f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5f, speed: 6f);
        c.Gap(5f);
        // The key is 4 into the landing, which has rails here; the spring landings before this
        // course have none.
        c.Key(4f);
        c.Straight(10f, 5f, rails: true);
        c.Pillar(2f, -7f, 28f, "#B388EB").Pillar(6f, 7f, 32f, "#3A0CA3");
        c.Goal(4f);
        return c;
    }

    /// <summary>Rainbow Crown: the finale, a long course through every trick on the narrowest roads.</summary>
    public static Course Level20()
    {
        var c = new Course("Level20", new Palette("#FFD6EC", "#FFADAD", "#B9F2A9", "#FFD6A5", "#9BF6FF", "#BDB2FF", "#FF595E"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Coins(7f, 3, 2f);
        // An explicit colour is given for each straight of this course, and eight colours follow
        // one another from here to the goal without returning to an earlier one. A new straight
        // should take the colour of its neighbours to keep the bands whole.
        c.Straight(10f, 5f, colour: "#FFADAD");
        c.Slope(12f, 3f, 5f);
        // The hammers at 5 and 12 stand on the level road above the climb, 7 apart and starting
        // from opposite sides, with 6 of the 18 left after the second.
        c.Hammer(5f, 60f).Hammer(12f, 60f, startLeft: false);
        c.Straight(18f, 5f, rails: true, speed: 6f, colour: "#FFD6A5");
        c.Turn(90f, 10f, 5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5f, colour: "#FDFFB6");
        c.Sweeper(4f, 80f, 4.6f);
        c.Straight(8f, 5f, rails: true, speed: 6f, colour: "#FDFFB6");
        // The plank takes no colour argument, so the band changes on the straight beyond it.
        c.Seesaw(12f, 4f, 9f, 9f);
        c.Straight(5f, 5f, colour: "#CAFFBF");
        c.PipeBend(-60f, 10f, 2.2f);
        c.PipeBend(60f, 10f, 2.2f);
        c.Straight(5f, 5f, colour: "#CAFFBF");
        c.ResetPoint(1f);
        // The bridge, the exit of 6 and the tube follow one another closely, and the next reset
        // point comes only after the tube's own exit straight.
        c.MovingFloor(6f, 3f, 4.5f, 3f);
        c.Straight(6f, 5f, colour: "#9BF6FF");
        c.RollingTube(12f, 2.4f, 1.5f);
        c.Straight(5f, 5f, colour: "#9BF6FF");
        c.ResetPoint(1f);
        // Gives back the 3 gained on the first climb and starts the ramp jump, whose flat and
        // landing share one colour.
        c.Slope(12f, -3f, 5f, speed: 8f);
        c.Straight(8f, 5f, speed: 10f, colour: "#A0C4FF");
        c.Kicker(4f, 1f, 5f, 12f);
        c.Gap(3.5f, 1.5f);
        c.Coins(4f, 3, 2f);
        c.Straight(14f, 5f, speed: 6f, colour: "#A0C4FF");
        c.Turn(-90f, 9f, 5f);
        c.ResetPoint(1f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5f, speed: 6f, colour: "#BDB2FF");
        c.Gap(5f);
        c.Key(4f);
        // The key at 4 and the balls at 8 share the landing of 12, so the ball meets both after
        // the last gap.
        c.Props(8f, 3, 2, balls: true);
        c.Straight(12f, 5f, rails: true, colour: "#FFC6FF");
        c.Pillar(2f, -7f, 30f, "#FFADAD").Pillar(5f, 7f, 34f, "#A0C4FF");
        c.Goal(4f);
        return c;
    }
}
