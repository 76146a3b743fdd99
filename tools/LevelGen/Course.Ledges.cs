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
    /// A rail along the outer side of a join's lead (the side away from the other lane), from the
    /// line across the lane's end to the line across the point where the lanes meet, so the slanting
    /// edge between them is never open. <paramref name="lead"/> is the lead's node, laid along
    /// <paramref name="length"/> from the lane's end to the meeting point, <paramref name="skew"/>
    /// degrees off the road's heading.
    /// </summary>
    private void LeadRail(JsonObject lead, bool left, float width, float length, float skew, float height)
    {
        float offset = width / 2f + 0.1f;
        // The outer edge runs ahead of the lead's centre line by its slant: the part between the two
        // lines across the road starts and ends that much further back.
        float back = offset * MathF.Tan(MathF.Abs(skew) * MathF.PI / 180f);
        ((JsonArray)lead["children"]!).Add(Shadowless(Dress(Solid(left ? "RailLeft" : "RailRight",
            new Vector3((left ? -1f : 1f) * offset, height / 2f, -back), new Vector3(0.2f, height, length), Colours.Rail, Tags.Obstacle), "Rail")));
    }
}
