/*
 * Turns short course texts into level JSON with the generator and searches the node tree for the
 * worlds, materials, bends and coins that should come out. Expected textures and colours are read
 * from WorldStyle, so restyling a world does not break these tests. Further tests read the level
 * files in the content folder, check their scenery against the route, and probe the clearance rule
 * with hand-picked points.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quenby.Tools.LevelGen;

namespace Quenby.Game.Tests.content;

/// <summary>How the level generator puts a course in its world: which world, its surfaces and colours, its scenery.</summary>
public sealed class WorldCourseTests
{
    /// <summary>
    /// The plan is written out as JSON and parsed again, so the tests look at the generator's
    /// output text and not at its inner objects.
    /// </summary>
    private static JsonObject Level(string text) => JsonNode.Parse(CourseFile.Parse(text, "world.course").ToJson())!.AsObject();

    /// <summary>
    /// Yields a node before its children and the children in file order; the tests that take the
    /// first matches depend on that order. Anything that is not an object yields nothing.
    /// </summary>
    private static IEnumerable<JsonObject> Nodes(JsonNode node)
    {
        if (node is not JsonObject o) yield break;
        yield return o;
        if (o["children"] is JsonArray children)
            foreach (var child in children)
                foreach (var n in Nodes(child!)) yield return n;
    }

    /// <summary>
    /// A node without a components array gives an empty sequence, so callers need not check for
    /// one.
    /// </summary>
    private static IEnumerable<JsonObject> Renderers(JsonObject node) =>
        (node["components"] as JsonArray ?? []).OfType<JsonObject>().Where(c => (string?)c["type"] == "MeshRenderer");

    /// <summary>
    /// Several nodes may share the name; the first renderer found in tree order decides, and First
    /// throws when there is none.
    /// </summary>
    private static JsonObject Material(JsonObject level, string name) =>
        Nodes(level).Where(n => (string?)n["name"] == name).SelectMany(Renderers).Select(r => (JsonObject)r["Material"]!).First();

    /// <summary>
    /// The rows sit on both sides of a change: 5 is still meadow and 6 is canyon, 15 is glacier and
    /// 16 foundry. Level27 lies beyond the highest level number and stays in the foundry, while
    /// Demo, with no number, falls to the meadow.
    /// </summary>
    [Theory]
    [InlineData("Level1", "meadow")]
    [InlineData("Level5", "meadow")]
    [InlineData("Level6", "canyon")]
    [InlineData("Level15", "glacier")]
    [InlineData("Level16", "foundry")]
    [InlineData("Level27", "foundry")]
    [InlineData("Demo", "meadow")]
    public void ACourseThatNamesNoWorldIsInTheWorldOfItsNumber(string course, string world)
    {
        Assert.Equal(world, WorldStyle.ForLevel(course));
        var level = Level($"course {course}\nstraight length=10\ngoal\n");
        var look = Nodes(level).Single(n => (string?)n["name"] == "World")["components"]![0]!;
        Assert.Equal("WorldLook", (string?)look["type"]);
        Assert.Equal(world, (string?)look["World"]);
    }

    [Fact]
    public void TheWorldDressesTheRoadAndThePaletteLineGivesTheRest()
    {
        var canyon = WorldStyle.Find("canyon", "test");
        var level = Level("course Level1 world=canyon\npalette pipe=#123456 floor=#010203\nstraight length=10\nstraight length=10 colour=#ABCDEF\nslope length=8 rise=2\npipe length=8\ngoal\n");
        // The palette line asks for floor #010203, yet the slab below must show the canyon's
        // texture and scale.
        var floor = Material(level, "Slab");
        Assert.Equal(canyon.Surfaces["Floor"].Texture, (string?)floor["TexturePath"]);
        Assert.Equal(canyon.Surfaces["Floor"].Scale, floor["WorldScale"]!.GetValue<float>());
        // The world fixes its floors' colour; a line that chose one keeps it.
        var slabs = Nodes(level).Where(n => (string?)n["name"] == "Slab").SelectMany(Renderers).Select(r => (string?)r["Material"]!["Colour"]).ToList();
        // The three slabs follow the course lines: the plain straight, the straight with its own
        // colour, then the slope. Take(3) ignores whatever slabs come later. The palette's floor
        // colour loses to the world's, whereas its pipe colour is kept.
        Assert.Equal([canyon.Surfaces["Floor"].Colour, "#ABCDEF", canyon.Surfaces["Slope"].Colour], slabs.Take(3));
        Assert.Equal("#123456", (string?)Material(level, "Pipe_01")["Colour"]);
        Assert.Equal(canyon.Highlight, (string?)Material(level, "WinPad")["Colour"]);
    }

    [Fact]
    public void ABendIsDrawnAsOneSmoothFloorAndRailsOverPiecesThatAreNotDrawn()
    {
        var level = Level("course Level1\nstraight length=6\nturn angle=90 radius=10 width=6\nstraight length=6\ngoal\n");
        var curves = Nodes(level).Where(n => ((string?)n["name"])?.StartsWith("Curve_", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(curves);
        // Each curve piece is searched with its whole subtree, so a visible renderer on a child
        // fails as well.
        Assert.All(curves.SelectMany(Nodes).SelectMany(Renderers), r => Assert.False(r["Visible"]!.GetValue<bool>()));
        var bend = Nodes(level).Single(n => (string?)n["name"] == "Bend_01");
        var shape = bend["components"]![0]!;
        Assert.Equal("Bend", (string?)shape["Shape"]);
        Assert.Equal(10f, shape["Parameters"]!["Radius"]!.GetValue<float>());
        Assert.Equal(3, shape["Parameters"]!["Rails"]!.GetValue<int>());
        // One part for the floor and one for both rails, each in its world's dress.
        var meadow = WorldStyle.Find("meadow", "test");
        // The order matters: the floor's material comes first and the rails' second.
        var materials = bend["components"]![1]!["Materials"]!.AsArray().Select(m => (string?)m!["TexturePath"]).ToList();
        Assert.Equal([meadow.Surfaces["Curve"].Texture, meadow.Surfaces["Rail"].Texture], materials);
    }

    [Fact]
    public void CoinsInARowStartTurnedApart()
    {
        var level = Level("course Level1\ncoins at=2 count=4 spacing=2\nstraight length=12\ngoal\n");
        // Index 1 is the turn about the upright axis. The count of 4 is checked first, so that
        // distinct turns cannot pass merely because coins are missing.
        var turns = Nodes(level).Where(n => (string?)n["name"] == "Coin" && n["rotation"] is JsonArray).Select(n => n["rotation"]![1]!.GetValue<float>()).ToList();
        Assert.Equal(4, turns.Count);
        Assert.Equal(turns.Count, turns.Distinct().Count());
    }

    /// <summary>
    /// A fresh Common already holds the highest level number, so the rows run from 1 to 20 without
    /// starting a game.
    /// </summary>
    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(1, new Common().maxLevelNum));

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void ScenerySurroundsEveryLevelAndKeepsOffItsRoad(int n)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(GameWorld.RepoRoot, "content", "level", $"Level{n}.json")))!.AsObject();
        // The route is the positions of the nodes that carry a RoutePoint, in tree order, which
        // makes consecutive points the ends of one stretch of road.
        var route = Nodes(level).Where(o => o["components"] is JsonArray cs && cs.Any(c => (string?)c!["type"] == "RoutePoint"))
            .Select(o => Vec(o["position"]!)).ToList();
        var items = Nodes(level).Single(o => (string?)o["name"] == "Scenery")["components"]![0]!["Items"]!.AsArray();
        Assert.NotEmpty(items);
        foreach (var item in items)
        {
            Assert.Contains((string)item!["Kind"]!, SceneryKit.Kinds);
            Assert.True(SceneryPlacer.ClearOfRoute(Vec(item["At"]!), item["Size"]!.GetValue<float>(), route), $"Level{n}: {item.ToJsonString()} is in the way of the road");
        }
    }

    /// <summary>
    /// The generator's world styles and the game's SceneryKit each have their own list of kinds; a
    /// kind added to a style alone fails here.
    /// </summary>
    [Theory]
    [InlineData("meadow")]
    [InlineData("canyon")]
    [InlineData("glacier")]
    [InlineData("foundry")]
    public void EveryWorldsSceneryIsAKindTheGameBuilds(string world) =>
        Assert.All(WorldStyle.Find(world, "test").Scenery.Kinds, k => Assert.Contains(k.Kind, SceneryKit.Kinds));

    [Fact]
    public void APieceOfSceneryStaysOffTheRoadUnlessDeepBelowIt()
    {
        Vector3[] road = [new(0f, 0f, 0f), new(0f, 0f, 50f)];
        // The piece is 20 or more from both route points but only 5 to the side of the line
        // between them, so refusing it shows that the stretch is measured and not just its ends.
        Assert.False(SceneryPlacer.ClearOfRoute(new Vector3(5f, -5f, 20f), 3f, road));
        Assert.True(SceneryPlacer.ClearOfRoute(new Vector3(5f, -30f, 20f), 3f, road));
        Assert.True(SceneryPlacer.ClearOfRoute(new Vector3(14f, -5f, 20f), 3f, road));
        // Beside and above the road, it keeps further off, out of the camera's view.
        Assert.False(SceneryPlacer.ClearOfRoute(new Vector3(14f, 4f, 20f), 3f, road));
        // At height 4 a piece 14 to the side is refused and one 22 away is clear, although 14 is
        // enough at 5 below the road.
        Assert.True(SceneryPlacer.ClearOfRoute(new Vector3(22f, 4f, 20f), 3f, road));
        // Past the end of the road, as past its side.
        Assert.False(SceneryPlacer.ClearOfRoute(new Vector3(0f, -5f, 58f), 3f, road));
    }

    private static Vector3 Vec(JsonNode a) => new(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
}

/// <summary>
/// Gives only the direct children that are objects, unlike Nodes above, which descends the whole
/// tree; a node without a children array gives none.
/// </summary>
internal static class JsonChildren
{
    public static IEnumerable<JsonObject> SelectManyChildren(this JsonObject node) => (node["children"] as JsonArray ?? []).OfType<JsonObject>();
}
