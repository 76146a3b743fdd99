/*
 * Lays out the first five courses as plain sequences of calls on a Course, so the order of the
 * calls is the order of the road. Straight, Slope, Turn and the pipe calls carry the route
 * forward, while placing calls such as Coins, Hammer, Props and Key come just before the piece
 * they belong to, with a first number that fits within its length. Each method makes and returns
 * its own Course and shares no state with the others, and All gathers the five. Swapping two lines
 * can therefore move an obstacle onto a different piece.
 */
using System.Numerics;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// The five opening courses, easiest first. Between them they use every level object kind; each
/// later course adds a new trick and asks for more control.
/// </summary>
public static class Courses
{
    /// <summary>
    /// The collection expression runs all five builders as soon as All is called, not as the caller
    /// iterates, and another call builds five new courses.
    /// </summary>
    public static IEnumerable<Course> All() => [Level1(), Level2(), Level3(), Level4(), Level5()];

    /// <summary>Meadow: a wide road with a gentle bend and a climb; coins show the way.</summary>
    public static Course Level1()
    {
        var c = new Course("Level1", new Palette("#8FD16A", "#F2C46D", "#7CC4E8", "#FFFFFF", "#5AA7E8", "#FF9F43", "#E8505B"));
        c.StartPad(7f);
        c.StartLine(4f, 7f);
        // Five coins 2.5 apart, starting at 7, reach 7 + 4 × 2.5 = 17, which fits the 22 of road
        // that follows.
        c.Coins(7f, 5, 2.5f).Straight(22f, 7f);
        c.ResetPoint(0f);
        c.Turn(60f, 12f, 7f);
        c.Coins(3f, 4, 2.5f, 0f).Straight(14f, 7f);
        // A rise of 2.5 over 12 is a pitch of about 12 degrees. FloorRun rounds any joint whose
        // pitch changes by a degree or more, so the foot and the crest both become curves.
        c.Slope(12f, 2.5f, 7f);
        c.Coin(4f, -1.5f).Coin(6f, 1.5f).Key(9f);
        c.Straight(12f, 7f);
        c.Turn(-45f, 10f, 7f);
        c.Straight(8f, 7f);
        c.Pillar(2f, -7f, 10f, "#C7B8EA").Pillar(6f, 7f, 14f, "#F7B7C3");
        c.Goal(4f);
        return c;
    }

    /// <summary>Harbour: crates on the quay, a sliding bridge and the first pipe.</summary>
    public static Course Level2()
    {
        var c = new Course("Level2", new Palette("#B9C6D2", "#E9B872", "#8BB8D9", "#F4F4F4", "#3E8ED0", "#FFB627", "#D64550"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        c.Coins(8f, 3, 2.5f);
        // The coins end at 8 + 2 × 2.5 = 13, so the crates at 15 come after them on the same 22 of
        // road.
        c.Props(15f, 3, 2);
        c.Straight(22f, 6f, rails: true);
        c.Turn(-90f, 10f, 6f);
        c.ResetPoint(2f);
        c.Straight(8f, 6f);
        c.MovingFloor(5f, 2.5f);
        c.Coins(3f, 3, 2.5f);
        c.Straight(12f, 6f);
        c.Pipe(24f, 2.2f);
        c.Key(3f);
        c.Straight(8f, 6f);
        c.Turn(45f, 12f, 6f);
        c.Slope(10f, -2f, 6f);
        c.Straight(6f, 6f);
        c.Pillar(3f, -8f, 16f, "#E4572E").Pillar(3f, 8f, 12f, "#29335C");
        c.Goal(4f);
        return c;
    }

    /// <summary>Canyon: swinging hammers, a ramp jump and a spring over the chasm.</summary>
    public static Course Level3()
    {
        var c = new Course("Level3", new Palette("#E0A96D", "#C96F4A", "#D9B48F", "#FFF3E0", "#4F86C6", "#FFD166", "#EF476F"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        c.Coins(8f, 3, 2f);
        c.Straight(16f, 6f);
        c.Hammer(6f, 55f).Hammer(15f, 60f, startLeft: false);
        c.Straight(20f, 6f, rails: true, speed: 6f);
        c.ResetPoint(2f);
        c.Straight(6f, 6f);
        // The descent, the fast flat, the kicker and the gap form one ramp jump. The speed values
        // rise from 8 to 10 before the take-off, so change these pieces together.
        c.Slope(12f, -3f, 6f, speed: 8f);
        c.Straight(8f, 6f, speed: 10f);
        c.Kicker(4f, 1f, 5f, 12f);
        c.Gap(3.5f, 1.5f);
        c.Coins(4f, 3, 2f);
        c.Straight(14f, 6f, speed: 6f);
        c.Turn(90f, 10f, 6f);
        c.ResetPoint(2f);
        // At 6 on a straight of 8, the spring leaves 2 of road before the gap of 5.
        c.Spring(6f, new Vector2(7f, 3.5f));
        c.Straight(8f, 6f, speed: 6f);
        c.Gap(5f);
        c.Key(4f);
        c.Straight(14f, 6f, speed: 5f);
        c.Pillar(4f, -7f, 20f, "#B5654A").Pillar(8f, 8f, 24f, "#9C4F37");
        c.Goal(4f);
        return c;
    }

    /// <summary>Sky Works: a sweeper, a rocking plank, a turning tube and a bending pipe.</summary>
    public static Course Level4()
    {
        var c = new Course("Level4", new Palette("#A5B4FC", "#F9A8D4", "#93C5FD", "#FFFFFF", "#6366F1", "#FBBF24", "#F43F5E"));
        c.StartPad(6f);
        c.StartLine(4f, 6f);
        c.Coins(7f, 3, 2f);
        c.Straight(12f, 6f);
        // The road widens from 6 to 7 for the sweeper's straight alone.
        c.Sweeper(7f, 70f);
        c.Straight(14f, 7f, rails: true, speed: 6f);
        c.ResetPoint(1f);
        c.Straight(4f, 6f);
        c.Seesaw(12f, 4.5f, 8f, 8f);
        c.Straight(6f, 6f);
        c.Coins(2f, 3, 2f);
        c.RollingTube(14f, 2.4f, 1.2f);
        c.Straight(6f, 6f);
        c.ResetPoint(1f);
        c.Pipe(8f, 2.2f);
        c.PipeBend(90f, 12f, 2.2f);
        c.Key(3f);
        c.Pipe(8f, 2.2f);
        c.Straight(6f, 6f);
        c.Props(4f, 3, 2, balls: true);
        c.Straight(8f, 6f, rails: true);
        c.Pillar(2f, -8f, 18f, "#C4B5FD").Pillar(6f, 8f, 22f, "#FBCFE8");
        c.Goal(4f);
        return c;
    }

    /// <summary>Summit: everything at once, on narrower roads with fewer rails.</summary>
    public static Course Level5()
    {
        var c = new Course("Level5", new Palette("#E5E7EB", "#93C5FD", "#CBD5E1", "#FFFFFF", "#0EA5E9", "#F59E0B", "#DC2626"));
        c.StartPad(5f);
        c.StartLine(4f, 5f);
        c.Straight(10f, 5f);
        c.Slope(12f, 3f, 5f);
        c.Hammer(6f, 60f);
        c.Straight(12f, 5f, rails: true, speed: 6f);
        c.Turn(-90f, 9f, 5f);
        c.ResetPoint(1f);
        c.Straight(4f, 5f);
        // The third number, 4.6, stays below the road's width of 5.
        c.Sweeper(4f, 80f, 4.6f);
        c.Straight(8f, 5f, rails: true, speed: 6f);
        c.Seesaw(12f, 4f, 9f, 9f);
        c.Straight(5f, 5f);
        // Two opposite bends of 60 cancel out, so the pipe ends in the direction it began.
        c.PipeBend(-60f, 10f, 2.2f);
        c.PipeBend(60f, 10f, 2.2f);
        c.Straight(5f, 5f);
        c.ResetPoint(1f);
        c.Spring(5f, new Vector2(7f, 3.5f));
        c.Straight(7f, 5f, speed: 6f);
        c.Gap(5f);
        c.Coins(3f, 3, 2f);
        c.Straight(10f, 5f, speed: 6f);
        c.MovingFloor(6f, 3f, 4.5f, 3f);
        c.Straight(6f, 5f);
        c.RollingTube(12f, 2.4f, 1.5f);
        c.Straight(4f, 5f);
        c.Key(2f);
        c.Props(6f, 2, 2);
        c.Straight(10f, 5f, rails: true);
        c.Pillar(2f, -7f, 26f, "#94A3B8").Pillar(5f, 7f, 30f, "#64748B");
        c.Goal(4f);
        return c;
    }
}
