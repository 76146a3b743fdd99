using System.Numerics;
using System.Text.Json.Nodes;
using Quenby.Tools.LevelGen;
using Quenby.Tools.LevelGen.Preview;

namespace Quenby.Game.Tests.content;

/// <summary>What the generator lays for forks, spirals, banked bends and rows of coins that follow the road.</summary>
public sealed class CourseShapeTests
{
    private const string Head = "course Test world=meadow\npalette floor=#111111 slope=#222222 curve=#333333 rail=#444444 pipe=#555555 accent=#666666 danger=#777777\n";

    private static Course Lay(string lines, bool otherLanes = false) => CourseFile.Parse(Head + lines, "test.course", otherLanes);

    private static LevelPlan Plan(string lines, bool otherLanes = false) => LevelPlan.FromJson(Lay(lines, otherLanes).ToJson());

    private static string Fault(string lines) =>
        Assert.Throws<CourseFormatException>(() => Lay(lines)).Message;

    /// <summary>A fork whose left lane is straight and whose right lane drops 2 in a dip and climbs back; the route takes the right one.</summary>
    private const string Fork =
        "straight length=10\n" +
        "fork spread=10 length=8 width=5\n" +
        "lane side=left\nstraight length=20 width=5\n" +
        "lane side=right route=yes\nslope length=8 rise=-2 width=5\nstraight length=4 width=5\nslope length=8 rise=2 width=5\n" +
        "join length=8 width=5\n" +
        "straight length=10\ngoal at=4\n";

    [Fact]
    public void TheRouteTakesTheMarkedLaneAndTheOtherLaneIsKeptApart()
    {
        var plan = Plan(Fork);
        Assert.Equal(-1.5f, plan.Heights.Low, 2); // down the dip of the right lane
        Assert.Single(plan.OtherLanes);
        // The route runs down the right side (+x at heading 0), the other lane down the left.
        Assert.Contains(plan.Route, p => p.X > 4.9f && p.Z > 18f && p.Z < 38f);
        Assert.DoesNotContain(plan.Route, p => p.X < -1f);
        Assert.All(plan.OtherLanes[0], p => Assert.True(p.X <= 0.01f, $"{p} is not on the left lane"));
        // Both lanes end where the road goes on: 8 beyond their ends, on the centre line.
        var meet = new Vector3(0f, 0.5f, 10f + 8f + 20f + 8f);
        Assert.Equal(meet, plan.OtherLanes[0][^1]);
        Assert.Contains(meet, plan.Route);

        var swapped = Plan(Fork, otherLanes: true);
        Assert.Equal(0.5f, swapped.Heights.Low, 2);
        Assert.All(swapped.OtherLanes[0], p => Assert.True(p.X >= -0.01f));
    }

    [Fact]
    public void TheLeadsAndTheFloorsBetweenTheLanesCoverTheWayFromTheForkToTheJoin()
    {
        var plan = Plan(Fork);
        var road = plan.Footprints.Where(f => f.Road).ToList();
        bool Covered(float x, float z) => road.Any(f => Inside(f.Outline, new Vector2(x, z)));
        // Along both lanes' centre lines, through the leads, and across the parting where a ball may go straight on.
        for (float z = 10.5f; z < 46f; z += 0.5f)
        {
            float t = z < 18f ? (z - 10f) / 8f : z > 38f ? (46f - z) / 8f : 1f;
            Assert.True(Covered(-5f * t, z) && Covered(5f * t, z), $"a hole in a lane at z {z}");
        }
        for (float x = -2.4f; x <= 2.4f; x += 0.4f)
            Assert.True(Covered(x, 17.5f) && Covered(x, 38.5f), $"a hole between the lanes at x {x}");
        // A ball that takes neither lane meets a rail across the floor between them.
        var json = JsonNode.Parse(Lay(Fork).ToJson())!;
        Assert.Contains("ForkNose_01", json.ToJsonString());
    }

    public static TheoryData<bool> GuidedLanes => new() { true, false };

    [Theory]
    [MemberData(nameof(GuidedLanes))]
    public void AGuideSlantsFromNearTheMiddleIntoTheRoutesLane(bool right)
    {
        string lines = Fork.Replace("fork spread=10 length=8 width=5\n", "fork spread=10 length=8 width=5 guide=yes\n", StringComparison.Ordinal);
        if (!right) lines = lines.Replace("lane side=left\n", "lane side=left route=yes\n", StringComparison.Ordinal).Replace("lane side=right route=yes\n", "lane side=right\n", StringComparison.Ordinal);
        var json = JsonNode.Parse(Lay(lines).ToJson())!;
        var guide = Find(json, "ForkGuide_01") ?? throw new Xunit.Sdk.XunitException("no guide laid");
        var centre = Vec(guide["position"]!);
        float heading = Vec(guide["rotation"]!).Y * MathF.PI / 180f;
        float half = Vec(guide["components"]![2]!["Size"]!).Z / 2f;
        var along = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        Vector3 near = centre - along * half, far = centre + along * half;
        float side = right ? 1f : -1f;
        // It starts on the other lane's side of the middle, short of the rail across, and ends
        // at the rail across (z 18) on the guided lane's side, at the floor's edge (2.5 out).
        Assert.True(near.X * side < 0f && near.X * side > -1.5f && near.Z < 17f, $"near end {near}");
        Assert.True(MathF.Abs(far.Z - 17.9f) < 0.3f && MathF.Abs(far.X - 2.5f * side) < 0.3f, $"far end {far}");
        // The route's lane passes clear of it.
        var plan = LevelPlan.FromJson(Lay(lines).ToJson());
        foreach (var p in plan.Route.Where(p => p.Z > near.Z && p.Z < far.Z))
        {
            float x = near.X + (far.X - near.X) * (p.Z - near.Z) / (far.Z - near.Z);
            Assert.True((p.X - x) * side > 1f, $"the route at {p} runs into the guide");
        }
        Assert.Null(Find(JsonNode.Parse(Lay(Fork).ToJson())!, "ForkGuide_01"));
    }

    [Fact]
    public void APipesMouthNarrowsTheRoadToThePipesLowMiddle()
    {
        var json = JsonNode.Parse(Lay("straight length=10 width=7 rails=yes\npipe length=8 tube=2.2 mouth=5\nstraight length=6\ngoal at=3\n").ToJson())!;
        foreach (var (name, side) in new[] { ("PipeMouth_01", -1f), ("PipeMouth_02", 1f) })
        {
            var rail = Find(json, name) ?? throw new Xunit.Sdk.XunitException($"no {name}");
            var centre = Vec(rail["position"]!);
            float heading = Vec(rail["rotation"]!).Y * MathF.PI / 180f;
            float half = Vec(rail["components"]![2]!["Size"]!).Z / 2f;
            var along = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            Vector3 near = centre - along * half, far = centre + along * half;
            // From against the 7-wide road's rails, 5 before the pipe, to where its wall is still low.
            Assert.True(MathF.Abs(near.Z - 5f) < 0.1f && MathF.Abs(near.X * side - 3.4f) < 0.05f, $"{name} starts at {near}");
            Assert.True(MathF.Abs(far.Z - 10f) < 0.1f && far.X * side > 0.9f && far.X * side < 1.3f, $"{name} ends at {far}");
        }
        Assert.Null(Find(JsonNode.Parse(Lay("pipe length=8\n").ToJson())!, "PipeMouth_01"));
    }

    [Theory]
    [InlineData("", 0.6f)]
    [InlineData(" wall=1.4", 1.4f)]
    public void AStraightsRailsStandAsTallAsItsWall(string wall, float height)
    {
        var json = JsonNode.Parse(Lay($"straight length=10 width=7 rails=yes{wall}\ngoal at=3\n").ToJson())!;
        foreach (var name in new[] { "RailLeft", "RailRight" })
        {
            var rail = Find(Find(json, "Floor_01")!, name) ?? throw new Xunit.Sdk.XunitException($"no {name}");
            // Standing on the floor: as tall as asked, its foot at the road's surface.
            Assert.Equal(height, Vec(rail["components"]![2]!["Size"]!).Y, 3);
            Assert.Equal(height / 2f, Vec(rail["position"]!).Y, 3);
        }
    }

    private static JsonNode? Find(JsonNode node, string name)
    {
        if (node is JsonObject o)
        {
            if (o["name"]?.GetValue<string>() == name) return o;
            foreach (var (_, child) in o)
                if (child is not null && Find(child, name) is { } found) return found;
        }
        else if (node is JsonArray a)
            foreach (var child in a)
                if (child is not null && Find(child, name) is { } found) return found;
        return null;
    }

    private static Vector3 Vec(JsonNode node) => new(node[0]!.GetValue<float>(), node[1]!.GetValue<float>(), node[2]!.GetValue<float>());

    /// <summary>Whether <paramref name="p"/> lies inside the closed outline (seen from above).</summary>
    internal static bool Inside(Vector2[] outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            if ((outline[i].Y > p.Y) != (outline[j].Y > p.Y)
                && p.X < (outline[j].X - outline[i].X) * (p.Y - outline[i].Y) / (outline[j].Y - outline[i].Y) + outline[i].X)
                inside = !inside;
        return inside;
    }

    public static TheoryData<string, string> BadForks => new()
    {
        { "lane side=left\n", "test.course:3: a lane outside a fork" },
        { "join\n", "test.course:3: a join without a fork" },
        { "fork\nlane side=left\nstraight length=4 width=5\n", "test.course:3: the fork is not joined" },
        { "fork\nfork\n", "test.course:4: a fork inside a fork" },
        { "fork spread=5 width=5\n", "test.course:3: spread=5 must be between width + 1 and 3 times the width" },
        { "fork\nlane side=left\nlane side=left\n", "test.course:5: the fork already has a left lane" },
        { "fork\nlane side=left route=yes\nlane side=right route=yes\n", "test.course:5: the route already takes the other lane" },
        { "fork\nlane side=left\njoin\n", "test.course:5: the fork needs two lanes before the join (it has 1)" },
        { "fork\nlane side=left\nturn angle=30 radius=10\nlane side=right\njoin\n", "test.course:7: the lanes end heading different ways (30 and 0 degrees" },
        { "fork\nlane side=left\nslope length=6 rise=1\nlane side=right\njoin\n", "test.course:7: the lanes end at different heights (1 and 0 above the fork)" },
        { "fork spread=6 width=5\nlane side=left\nturn angle=30 radius=5 width=5\nturn angle=-30 radius=5 width=5\nlane side=right\njoin\n", "test.course:8: the lanes end" },
        { "coins at=2 count=9 spacing=2\nstraight length=10\nfork\nlane side=left\nlane side=right\njoin\n", "test.course:3: the coins run into a fork (coin 6 of 9" },
        { "pipe length=8 arc=330\n", "test.course:3: arc=330 must be from 180 to 300 degrees" },
        { "pipe length=8 mouth=-1\n", "test.course:3: mouth=-1 must not be below 0" },
        { "straight length=8 rails=yes wall=0.1\n", "test.course:3: wall=0.1 must be from 0.3 to 3" },
    };

    [Theory]
    [MemberData(nameof(BadForks))]
    public void AForkLaidWrongIsNamedByFileAndLine(string lines, string message) =>
        Assert.StartsWith(message, Fault(lines));

    [Fact]
    public void ASpiralRisesEvenlyAndABankedBendLeansItsInnerSideDown()
    {
        var course = Lay("turn angle=450 radius=12 width=6 rise=10 bank=12\n");
        var json = JsonNode.Parse(course.ToJson())!.AsObject();
        var plan = LevelPlan.From(json);
        // Ten metres up over one and a quarter turns, the same more each piece.
        Assert.Equal(10.5f, plan.Route[^1].Y, 2);
        var heights = plan.Route.Skip(1).Select(p => p.Y).ToList();
        Assert.All(heights.Zip(heights.Skip(1)), h => Assert.Equal(10f / heights.Count, h.Second - h.First, 2));
        // A right bend: each piece is rolled so its right side (the inside) is lower; the first piece leans less than the middle ones.
        var rolls = json["children"]!.AsArray().Single(g => (string?)g!["name"] == "Road")!["children"]!.AsArray()
            .Where(n => ((string?)n!["name"])!.StartsWith("Curve_", StringComparison.Ordinal))
            .Select(n => n!["rotation"]!.AsArray()[2]!.GetValue<float>()).ToList();
        Assert.All(rolls, r => Assert.True(r < 0f));
        Assert.Equal(-12f, rolls[rolls.Count / 2], 3);
        Assert.True(rolls[0] > -12f && rolls[^1] > -12f);
    }

    [Fact]
    public void CoinsFollowTheRoadThroughABendAndMarkALineAcrossIt()
    {
        var plan = Plan("coins at=2 count=8 spacing=2 side=2 to=-2\nstraight length=4\nturn angle=-90 radius=10\nslope length=10 rise=3\n");
        var coins = plan.Marks.Where(m => m.Kind == MarkKind.Coin).Select(m => m.Position).ToList();
        Assert.Equal(8, coins.Count);
        // The first two lie on the straight, 2 right of the centre line; those in the left bend keep
        // to the circle about its centre at (-10, 4), moving inward from 2 outside to 2 inside.
        Assert.Equal(new Vector3(2f, 0.9f, 2f), coins[0]);
        var centre = new Vector2(-10f, 4f);
        float Off(Vector3 c) => Vector2.Distance(new Vector2(c.X, c.Z), centre) - 10f;
        var offsets = coins.Skip(2).Select(Off).ToList();
        // (The bend is laid in straight pieces, a little inside the circle between their ends.)
        Assert.All(offsets, o => Assert.InRange(o, -2.15f, 2.05f));
        Assert.True(offsets.Zip(offsets.Skip(1)).All(p => p.Second < p.First), "the row moves across the road");
        Assert.All(coins, c => Assert.Equal(0.9f, c.Y, 2));
        // A row that reaches a slope climbs with it, spaced along the road's surface.
        var high = Plan("straight length=4\ncoins at=5 count=2 spacing=5\nslope length=10 rise=3\n").Marks.Where(m => m.Kind == MarkKind.Coin).ToList();
        Assert.Equal([2.34f, 3.77f], high.Select(c => MathF.Round(c.Position.Y, 2)));
    }

    public static TheoryData<float, bool> Spirals => new()
    {
        // Rise per turn, and whether the road then passes too close over itself for the camera.
        { 3f, true },
        { 9f, false },
    };

    [Theory]
    [MemberData(nameof(Spirals))]
    public void TheTableOfTheCoursesFindsARoadThatPassesTooCloseOverAnother(float rise, bool tooClose)
    {
        var plan = Plan($"straight length=20\nturn angle=360 radius=12 width=6 rise={rise}\nstraight length=20\ngoal\n");
        var crossings = Stats.Crossings(plan).ToList();
        // The spiral passes over its own start (and the road after it over the road before it).
        Assert.NotEmpty(crossings);
        Assert.Equal(tooClose, crossings.Any(c => c.Clear < Stats.MinClearance));
        Assert.All(crossings, c => Assert.InRange(c.Clear, rise - 3f, rise));
    }

    [Fact]
    public void TheFirstLineMayNameTheWorld()
    {
        Assert.Equal("meadow", Lay("").World);
        Assert.Equal("canyon", CourseFile.Parse(Head.Replace("world=meadow", "world=canyon"), "t.course").World);
        // Without one, the world of its level number (a name without one: the first world).
        Assert.Equal("meadow", CourseFile.Parse(Head.Replace(" world=meadow", ""), "t.course").World);
        Assert.Equal("glacier", CourseFile.Parse(Head.Replace("Test world=meadow", "Level12"), "t.course").World);
        Assert.StartsWith("t.course:1: \"world=\" is not a world", Assert.Throws<CourseFormatException>(() => CourseFile.Parse(Head.Replace("world=meadow", "world="), "t.course")).Message);
    }
}
