using System.Numerics;
using Quenby.Tools.LevelGen;
using Quenby.Tools.LevelGen.Preview;

namespace Quenby.Game.Tests.content;

/// <summary>
/// No open ledge where the road changes width or a fork's lanes join: a ball rolled along a rail,
/// or straight out of a lane, meets a wall before it leaves the floor.
/// </summary>
public sealed class RoadEdgeTests
{
    private const string Head = "course Test world=meadow\n";

    private static LevelPlan Plan(string lines) => LevelPlan.FromJson(CourseFile.Parse(Head + lines, "test.course", false).ToJson());

    /// <summary>
    /// Follows a ball's centre from <paramref name="from"/> along <paramref name="heading"/> (from above: x right, y ahead)
    /// for <paramref name="distance"/>: "blocked" when it meets a rail or wall first, "rolls on" when it stays on the
    /// floor all the way, or where it drops off.
    /// </summary>
    private static string Roll(LevelPlan plan, Vector2 from, Vector2 heading, float distance)
    {
        var road = plan.Footprints.Where(f => f.Road).ToList();
        var walls = plan.Footprints.Where(f => !f.Road).ToList();
        var step = Vector2.Normalize(heading) * 0.05f;
        var p = from;
        float top = float.NegativeInfinity;
        for (float gone = 0f; gone <= distance; gone += 0.05f, p += step)
        {
            // What stands up out of the floor the ball is on (not the columns under it).
            if (walls.Any(w => w.Top > top + 0.2f && CourseShapeTests.Inside(w.Outline, p))) return "blocked";
            var under = road.Where(f => CourseShapeTests.Inside(f.Outline, p)).ToList();
            if (under.Count == 0) return $"drops off at ({p.X:0.##}, {p.Y:0.##})";
            top = under.Max(f => f.Top);
        }
        return "rolls on";
    }

    /// <summary>Two floors meeting 10 ahead, the wider one railed; the ball runs along the wider one's rail toward the joint.</summary>
    public static TheoryData<string, string, float, float, bool> WidthChanges => new()
    {
        // lines, what the case is, the wider floor's half width, the narrower one's, whether the wider one comes first
        { "straight length=10 width=10 rails=yes\nstraight length=10 width=7 rails=yes\n", "wide to narrow", 5f, 3.5f, true },
        { "straight length=10 width=7 rails=yes\nstraight length=10 width=10 rails=yes wall=1.2\n", "narrow to wide", 5f, 3.5f, false },
        { "slope length=10 rise=2 width=9\nstraight length=10 width=6 rails=yes\n", "a slope to a narrower floor", 4.5f, 3f, true },
        { "straight length=10 width=9 rails=yes\nslope length=10 rise=2 width=6 rails=no\n", "to a narrower slope without rails", 4.5f, 3f, true },
    };

    [Theory]
    [MemberData(nameof(WidthChanges))]
    public void ABallAlongTheWiderFloorsRailMeetsAWallAtTheStep(string lines, string what, float wide, float narrow, bool widerFirst)
    {
        var plan = Plan(lines + "goal at=4 floor=none\n");
        // The ball starts on the wider floor and rolls toward the joint at 10.
        float start = widerFirst ? 6f : 14f, toward = widerFirst ? 1f : -1f;
        foreach (float side in new[] { -1f, 1f })
        {
            Assert.True(Roll(plan, new Vector2(side * (wide - 0.5f), start), new Vector2(0f, toward), 8f) == "blocked", $"{what}: along the {(side < 0 ? "left" : "right")} rail");
            // The way on is not closed: near the narrower floor's edge and on the middle the ball rolls over the joint.
            Assert.Equal("rolls on", Roll(plan, new Vector2(side * (narrow - 0.6f), start), new Vector2(0f, toward), 7f));
        }
        Assert.Equal("rolls on", Roll(plan, new Vector2(0f, start), new Vector2(0f, toward), 7f));
    }

    /// <summary>
    /// A short railless straight lane and a railed lane that dips and climbs back, ending 6 later,
    /// joined by a join wider than the lanes, and a railed road on.
    /// </summary>
    private const string Fork =
        "straight length=10 width=6 rails=yes\n" +
        "fork spread=11 length=8 width=5\n" +
        "lane side=left\nstraight length=14 width=4\n" +
        "lane side=right route=yes\nslope length=8 rise=-2 width=5\nstraight length=4 width=5 rails=yes\nslope length=8 rise=2 width=5\n" +
        "join length=8 width=6\n" +
        "straight length=10 width=7 rails=yes\ngoal at=4 floor=none\n";

    [Fact]
    public void ABallOutOfEitherLaneMeetsARailBeforeTheJoinsOpenSides()
    {
        var plan = Plan(Fork);
        // The lanes end 5.5 either side of the middle, the left one 32 ahead and the right one 38;
        // they meet at 46 and the road goes on 7 wide to 56.
        foreach (var (lane, end) in new[] { (-5.5f, 32f), (5.5f, 38f) })
            for (float off = -1.5f; off <= 1.51f; off += 0.5f)
            {
                // Straight on out of the lane, along the lead toward where the lanes meet, and in
                // toward the other lane from just past the lane's end.
                foreach (var (from, heading) in new[]
                {
                    (new Vector2(lane + off, end - 0.5f), new Vector2(0f, 1f)),
                    (new Vector2(lane + off, end - 0.5f), new Vector2(-lane, 46f - end)),
                    (new Vector2(lane + off, end + 0.3f), new Vector2(-lane, MathF.Abs(lane))),
                })
                {
                    string how = Roll(plan, from, heading, 25f);
                    Assert.True(how is "blocked" or "rolls on", $"from {from} heading {heading}: {how}");
                }
            }
        // The join leaves the way on open: from each lane's middle, along its lead and on down the road.
        foreach (var (lane, end) in new[] { (-5.5f, 32f), (5.5f, 38f) })
            Assert.Equal("rolls on", Roll(plan, new Vector2(lane, end + 0.5f), new Vector2(-lane, 46f - end), 3f));
        Assert.Equal("rolls on", Roll(plan, new Vector2(0f, 45f), new Vector2(0f, 1f), 10f));
    }
}
