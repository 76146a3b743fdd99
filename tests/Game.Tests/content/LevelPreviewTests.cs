using System.Numerics;
using Quenby.Tools.LevelGen;
using Quenby.Tools.LevelGen.Preview;

namespace Quenby.Game.Tests.content;

/// <summary>The designer's preview: what it reads from a level template and where it draws it.</summary>
public sealed class LevelPreviewTests
{
    private const string Head = "course Plan\npalette floor=#FF0000 slope=#00FF00 curve=#0000FF rail=#FFFFFF pipe=#00FFFF accent=#FF00FF danger=#FFFF00\n";

    /// <summary>North 20 with a slope up by 4 on the way, right 90 degrees, then east 20: a floor in the north and one in the east.</summary>
    private static LevelPlan Plan(string extra = "") => LevelPlan.FromJson(CourseFile.Parse(Head +
        "straight length=20 width=4 colour=#FF8000\nslope length=10 rise=4 width=4\nturn angle=90 radius=5 width=4\n" + extra +
        "straight length=20 width=4 colour=#0080FF\n", "plan.course").ToJson());

    [Fact]
    public void ShapesLieWhereTheTurnedAndTiltedNodesPutThem()
    {
        var plan = Plan();
        var north = plan.Footprints.Single(f => f.Colour == LevelPlan.Colour("#FF8000"));
        var east = plan.Footprints.Single(f => f.Colour == LevelPlan.Colour("#0080FF"));
        // The first floor runs from z 0 to 20 and is 4 wide.
        Assert.Equal(-2f, north.Outline.Min(p => p.X), 2);
        Assert.Equal(20f, north.Outline.Max(p => p.Y), 1);
        // After the right turn the last floor runs towards +x, on top of the climb.
        Assert.True(east.Outline.Min(p => p.X) > 4f && east.Outline.Max(p => p.X) > 24f);
        Assert.Equal(east.Outline.Min(p => p.Y), east.Outline.Max(p => p.Y) - 4f, 1);
        Assert.Equal(4f, east.Top, 2);
        // The world gives its slopes their colour.
        var slope = plan.Footprints.Single(f => f.Colour == LevelPlan.Colour(WorldStyle.Find("meadow", "test").Surfaces["Slope"].Colour!));
        Assert.InRange(slope.Top, 4f, 4.5f);
    }

    [Fact]
    public void TheRouteRunsFromTheStartAndObjectsAreMarkedByTheirComponent()
    {
        var plan = Plan("props at=2 columns=1 rows=1 kind=balls\nmoving-floor gap=4 slide=2\nhammer at=2\n");
        Assert.Equal(new Vector3(0f, 0.5f, 0f), plan.Route[0]);
        Assert.Equal((0.5f, 4.5f), plan.Heights);
        Assert.True(plan.RouteLength > 20f + 10.77f + 7.8f + 4f + 20f - 0.5f);
        Assert.Equal(0.5f, plan.HeightAt(10f), 3);
        Assert.Equal(2.5f, plan.HeightAt(20f + MathF.Sqrt(116f) / 2f), 3);
        // A prop lists its shape before its own component, and still counts as a prop.
        Assert.Contains(plan.Marks, m => m.Kind == MarkKind.Prop);
        var mover = plan.Marks.Single(m => m.Kind == MarkKind.Mover);
        Assert.Equal(2f, Vector3.Distance(mover.Position, mover.To!.Value), 3);
        // A hammer hanging 6 above the road, 2 into the last floor, is found where the route passes under it.
        var hammer = plan.Marks.Single(m => m.Kind == MarkKind.Hazard);
        Assert.Equal(plan.RouteLength - 18f, plan.Along(hammer.Position), 1);
    }

    [Fact]
    public void ThePlanIsDrawnNorthUpWithRightTurnsClockwise()
    {
        var image = PreviewPicture.Draw(Plan());
        // Shapes are darker the lower they are, so a floor is found by its hue.
        Vector2 Centre(string hex)
        {
            var c = Vector3.Normalize(LevelPlan.Colour(hex));
            var hits = new List<Vector2>();
            for (int y = PreviewPicture.Header; y < PreviewPicture.Header + PreviewPicture.MapHeight; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var p = new Vector3(image[x, y].X, image[x, y].Y, image[x, y].Z);
                    if (p.Length() > 0.3f && Vector3.Dot(Vector3.Normalize(p), c) > 0.999f) hits.Add(new Vector2(x, y));
                }
            Assert.NotEmpty(hits);
            return hits.Aggregate(Vector2.Zero, (a, b) => a + b) / hits.Count;
        }
        var first = Centre("#FF8000");
        var last = Centre("#0080FF");
        Assert.True(last.X > first.X + 50f, $"east floor at {last}, start floor at {first}");
        Assert.True(last.Y < first.Y - 50f, "north is up");
    }
}
