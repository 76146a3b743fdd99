using System.Numerics;
using System.Text.Json.Nodes;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// Steps in the road's edge. Where a piece of road meets one of another width, the wider one's
/// end (or start) juts out past the narrower one: a ball rolling along the wider piece's rail
/// would drop off that corner. Each floor keeps how far its edges reach at its end and how tall
/// its rails are there; the next floor laid on from the same point closes each step with a short
/// wall across the ledge, in the rails' look and as tall as the rail of the wider side.
/// </summary>
public sealed partial class Course
{
    /// <summary>
    /// The road's edges where a floor ended: how far out to the left and right of the centre line
    /// (at right angles to <see cref="Yaw"/>) and how tall the rail on each side is (0 for none).
    /// </summary>
    private readonly record struct Edges(Vector3 At, float Yaw, float Left, float Right, float LeftRail, float RightRail)
    {
        public static Edges Even(Vector3 at, float yaw, float width, float rail) => new(at, yaw, width / 2f, width / 2f, rail, rail);
    }

    /// <summary>Where the last floor ended, if nothing but objects has been laid since.</summary>
    private Edges? _edges;

    /// <summary>The wall across a step stands this far into the wider piece and is this thick.</summary>
    private const float StepThickness = 0.2f;

    /// <summary>Closes the steps between the floor that ended here and one starting here with <paramref name="now"/>'s edges.</summary>
    private void CloseSteps(Edges now)
    {
        if (_edges is not { } before) return;
        _edges = null;
        if (Vector3.Distance(before.At, now.At) > 0.05f || MathF.Abs(Wrap(before.Yaw - now.Yaw)) > 1f) return;
        Step(-1f, before.Left, before.LeftRail, now.Left, now.LeftRail, now);
        Step(1f, before.Right, before.RightRail, now.Right, now.RightRail, now);
    }

    /// <summary>One side's step: a wall across the wider floor's ledge, from the narrower one's edge to outside the wider one's rail.</summary>
    private void Step(float side, float before, float beforeRail, float after, float afterRail, Edges at)
    {
        if (MathF.Abs(before - after) < 0.05f) return;
        bool widerBefore = before > after;
        // A wider floor without rails is open along its side anyway; its end is no worse.
        float height = widerBefore ? beforeRail : afterRail;
        if (height <= 0f) return;
        float inner = MathF.Min(before, after), outer = MathF.Max(before, after) + StepThickness;
        Vector3 forward = Heading(at.Yaw), right = Heading(at.Yaw + 90f);
        var centre = at.At + forward * ((widerBefore ? -1f : 1f) * StepThickness / 2f) + right * (side * (inner + outer) / 2f) + new Vector3(0f, height / 2f - 0.05f, 0f);
        // A little below the road, so no slit shows under it where a slope meets a flat floor.
        _geometry.Add(Turned(Shadowless(Dress(Solid(Next("Step"), centre, new Vector3(outer - inner, height + 0.1f, StepThickness), Colours.Rail, Tags.Obstacle), "Rail")), at.Yaw));
    }

    /// <summary>A floor of <paramref name="width"/> starts at the road's end: closes the steps to the one before it.</summary>
    private void FloorStarts(float width, float rail) => CloseSteps(Edges.Even(Pos, Yaw, width, rail));

    /// <summary>A floor of <paramref name="width"/> ended at the road's end.</summary>
    private void FloorEnds(float width, float rail) => _edges = Edges.Even(Pos, Yaw, width, rail);

    /// <summary>
    /// A rail along one side of a join's lead, between two lines across the road <paramref name="from"/>
    /// and <paramref name="to"/> ahead of the lane's end: on the outer side (away from the other lane)
    /// all the way to where the lanes meet, so the slanting edge between them is never open; on the
    /// inner side of a lane that ends before the other, as far as the floor between the lanes begins.
    /// <paramref name="lead"/> is the lead's node, <paramref name="length"/> long from the lane's end
    /// to the meeting point, <paramref name="skew"/> degrees off the road's heading.
    /// </summary>
    private void LeadRail(JsonObject lead, bool left, bool outer, float width, float length, float skew, float height, float from, float to)
    {
        float offset = width / 2f + 0.1f, slant = MathF.Abs(skew) * MathF.PI / 180f, cos = MathF.Cos(slant);
        // The lead turns in toward the other lane: its outer edge runs ahead of its centre line, its inner edge behind.
        float lag = (outer ? 1f : -1f) * offset * MathF.Sin(slant);
        float near = (from - lag) / cos, far = (to - lag) / cos;
        float x = (left == outer ? -1f : 1f) * offset;
        ((JsonArray)lead["children"]!).Add(Shadowless(Dress(Solid(x < 0f ? "RailLeft" : "RailRight",
            new Vector3(x, height / 2f, (near + far) / 2f - length / 2f), new Vector3(0.2f, height, far - near), Colours.Rail, Tags.Obstacle), "Rail")));
    }
}
