using System.Numerics;
using System.Text.Json.Nodes;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// Forks: the road parts into two lanes that go their own ways and meet again. <see cref="Fork"/>
/// lays nothing yet; each <see cref="Lane"/> starts with a piece that leads from the fork's point
/// out to its side, and the pieces after it are the lane's; <see cref="Join"/> leads both lanes'
/// ends in to one point ahead of the later one, and the road goes on from there. Where the lanes
/// part and where they meet the space between them is floored, and the parting has a rail across
/// its far end, so a ball that takes neither lane stops there instead of falling through.
/// The autopilot's route takes one lane; the other lane's waypoints are kept apart ("Lanes").
/// </summary>
public sealed partial class Course
{
    /// <summary>A lane being laid or laid: its side, whether the route takes it, its waypoints, its centre line and where it ended.</summary>
    private sealed class LaneState(bool left, bool marked, Strand strand)
    {
        public readonly bool Left = left;
        public readonly bool Marked = marked;
        public readonly Strand Strand = strand;
        public readonly List<(Vector3 Point, float Speed)> Route = [];
        public Vector3 End;
        public float EndYaw;
        /// <summary>The edges of the lane's last floor, when it ends the lane.</summary>
        public Edges? EndEdges;
    }

    private sealed class ForkState(Vector3 origin, float yaw, float spread, float length, float width, bool rails, bool guide, string where)
    {
        public readonly Vector3 Origin = origin;
        public readonly float Yaw = yaw, Spread = spread, Length = length, Width = width;
        public readonly bool Rails = rails, Guide = guide;
        /// <summary>How far ahead of the fork the lanes' inner edges part, where the floor between them begins.</summary>
        public float Apart;
        public readonly string Where = where;
        public readonly List<LaneState> Lanes = [];
    }

    private ForkState? _fork;
    private LaneState? _lane;
    private readonly JsonArray _otherLanes = new();

    /// <summary>When set, the route takes the lane of each fork it would not take (to try the other lanes).</summary>
    public bool TakeOtherLanes { get; set; }

    /// <summary>Forks laid so far.</summary>
    public int Forks { get; private set; }

    /// <summary>
    /// Parts the road at its end into two lanes whose centre lines start <paramref name="spread"/>
    /// apart, <paramref name="length"/> ahead; the lanes' first pieces are <paramref name="width"/> wide.
    /// With <paramref name="guide"/> a rail runs slantwise over the floor between them, from where
    /// they part to the far end of the lane the route takes, so a ball rolled straight on is led
    /// into that lane instead of stopping at the rail across.
    /// </summary>
    public Course Fork(float spread, float length, float width, bool rails, bool guide = false)
    {
        if (_fork is not null) throw new CourseFormatException($"{Where}: a fork inside a fork (join the first one before)");
        if (spread < width + 1f || spread > 3f * width)
            throw new CourseFormatException($"{Where}: spread={spread} must be between width + 1 and 3 times the width ({width + 1f} to {3f * width})");
        if (length < 2f) throw new CourseFormatException($"{Where}: a fork needs length=2 or more to part its lanes");
        _fork = new ForkState(Pos, Yaw, spread, length, width, rails, guide, Where);
        _strand.Forks = true;
        Forks++;
        // The floor between the lanes from where they part to where they start, with a rail across its end.
        float half = spread / 2f, angle = MathF.Atan2(half, length);
        float apart = MathF.Min(length, length * width / (spread * MathF.Cos(angle)));
        float fill = spread - width;
        _fork.Apart = apart;
        var island = At((apart + length) / 2f);
        Island(island, new Vector3(fill, 1f, length - apart + 0.1f), Yaw);
        _geometry.Add(Turned(Solid(Next("ForkNose"), At(length - 0.1f, 0f, 0.3f), new Vector3(fill, 0.6f, 0.2f), Colours.Rail, Tags.Obstacle), Yaw));
        return this;
    }

    /// <summary>Starts the lane on the <paramref name="left"/> or right of the fork being laid; <paramref name="route"/> makes it the autopilot's.</summary>
    public Course Lane(bool left, bool route)
    {
        var fork = _fork ?? throw new CourseFormatException($"{Where}: a lane outside a fork (start one with \"fork\")");
        CloseLane();
        if (fork.Lanes.Count == 2) throw new CourseFormatException($"{Where}: a fork has two lanes only");
        if (fork.Lanes.Any(l => l.Left == left)) throw new CourseFormatException($"{Where}: the fork already has a {(left ? "left" : "right")} lane");
        if (route && fork.Lanes.Any(l => l.Marked)) throw new CourseFormatException($"{Where}: the route already takes the other lane");
        Pos = fork.Origin;
        Yaw = fork.Yaw;
        var lane = new LaneState(left, route, NewStrand(Pos, Yaw));
        fork.Lanes.Add(lane);
        _strand = lane.Strand;
        _lane = lane;
        var start = At(fork.Length, left ? -fork.Spread / 2f : fork.Spread / 2f);
        var (_, skew) = Lead(Pos, start, fork.Yaw, fork.Width, fork.Rails ? (left ? Rails.Left : Rails.Right) : Rails.None);
        Pos = start;
        // The lead slants out to the lane: across the lane's start its edges reach further out than its half width.
        float reach = fork.Width / 2f / MathF.Cos(skew * MathF.PI / 180f), rail = fork.Rails ? RailHeight : 0f;
        _edges = new Edges(start, fork.Yaw, reach, reach, left ? rail : 0f, left ? 0f : rail);
        Mark();
        AddRoutePoint(At(0f, 0f, 0.5f), 6f);
        return this;
    }

    /// <summary>Leads both lanes in to one point <paramref name="length"/> ahead of the later lane's end, where the road goes on.</summary>
    public Course Join(float length, float width)
    {
        var fork = _fork ?? throw new CourseFormatException($"{Where}: a join without a fork");
        CloseLane();
        // Whatever is wrong below, the fork is over: the lines after it are read as the road's.
        _fork = null;
        if (fork.Lanes.Count < 2) throw new CourseFormatException($"{Where}: the fork needs two lanes before the join (it has {fork.Lanes.Count})");
        LaneState left = fork.Lanes.First(l => l.Left), right = fork.Lanes.First(l => !l.Left);
        float turned = Wrap(left.EndYaw - right.EndYaw);
        if (MathF.Abs(turned) > 0.5f)
            throw new CourseFormatException($"{Where}: the lanes end heading different ways ({Wrap(left.EndYaw - fork.Yaw):0.#} and {Wrap(right.EndYaw - fork.Yaw):0.#} degrees from the fork's); they must meet heading one way");
        if (MathF.Abs(left.End.Y - right.End.Y) > 0.05f)
            throw new CourseFormatException($"{Where}: the lanes end at different heights ({left.End.Y - fork.Origin.Y:0.##} and {right.End.Y - fork.Origin.Y:0.##} above the fork); they must meet at one height");
        float yaw = left.EndYaw;
        Vector3 forward = Heading(yaw), across = Heading(yaw + 90f);
        float leftSide = Vector3.Dot(left.End, across), rightSide = Vector3.Dot(right.End, across);
        if (rightSide - leftSide < width + 1f)
            throw new CourseFormatException($"{Where}: the lanes end {rightSide - leftSide:0.#} apart, crossed or overlapping; the left lane must end left of the right one, at least width + 1 apart");
        float ahead = MathF.Max(Vector3.Dot(left.End, forward), Vector3.Dot(right.End, forward)) + length;
        var meet = left.End + forward * (ahead - Vector3.Dot(left.End, forward)) + across * ((rightSide - leftSide) / 2f);

        float gap = rightSide - leftSide;
        if (gap > 3f * width)
            throw new CourseFormatException($"{Where}: the lanes end {gap:0.#} apart; bring them within 3 times the width ({3f * width}) to join");
        // The floor between the lanes' leads, from the later lane's end to where the leads run together.
        float near = ahead - length;
        float Inner(LaneState lane, float x, float sign)
        {
            float endAlong = Vector3.Dot(lane.End, forward), endSide = Vector3.Dot(lane.End, across), meetSide = Vector3.Dot(meet, across);
            float t = (x - endAlong) / (ahead - endAlong);
            float slant = MathF.Atan2(MathF.Abs(meetSide - endSide), ahead - endAlong);
            return endSide + (meetSide - endSide) * t + sign * width / (2f * MathF.Cos(slant));
        }
        float g0 = Inner(right, near, -1f) - Inner(left, near, 1f), g1 = Inner(right, ahead, -1f) - Inner(left, ahead, 1f);
        if (g0 > 0.1f)
        {
            float together = g0 / (g0 - g1) * length;
            float middle = (Inner(right, near, -1f) + Inner(left, near, 1f)) / 2f;
            var centre = forward * (near + together / 2f) + across * middle + new Vector3(0f, meet.Y, 0f);
            Island(centre, new Vector3(g0, 1f, together + 0.1f), yaw);
        }

        var after = NewStrand(meet, yaw);
        // Each lead has a rail on its outer side, where no lane comes in, as tall as the lane's own
        // rail on that side (or the usual height); the steps where it meets the lane and where the
        // road goes on are closed.
        float leftReach = 0f, rightReach = 0f, leftRail = 0f, rightRail = 0f;
        foreach (var lane in fork.Lanes)
        {
            var edges = lane.EndEdges;
            float own = edges is { } e ? (lane.Left ? e.LeftRail : e.RightRail) : 0f, rail = own > 0f ? own : RailHeight;
            float along = Vector3.Distance(lane.End, meet);
            var (lead, skew) = Lead(lane.End, meet, yaw, width, Rails.None);
            float ends = Vector3.Dot(lane.End, forward), flat = along * MathF.Cos(skew * MathF.PI / 180f);
            LeadRail(lead, lane.Left, outer: true, width, along, skew, rail, 0f, flat);
            // A lane that ends first leads in past the other lane's end with nothing beside it until the floor between them.
            if (near - ends > 0.05f) LeadRail(lead, lane.Left, outer: false, width, along, skew, rail, 0f, near - ends + 0.1f);
            float reach = width / 2f / MathF.Cos(skew * MathF.PI / 180f);
            _edges = edges;
            Pos = lane.End;
            Yaw = yaw;
            CloseSteps(new Edges(lane.End, yaw, reach, reach, lane.Left ? rail : 0f, lane.Left ? 0f : rail));
            if (lane.Left) (leftReach, leftRail) = (reach, rail);
            else (rightReach, rightRail) = (reach, rail);
            lane.Strand.Points.Add(new Sample(meet, yaw, 0f, 0f));
            lane.Strand.Next = after;
            lane.Route.Add((meet + new Vector3(0f, 0.5f, 0f), 6f));
        }
        var taken = fork.Lanes.FirstOrDefault(l => l.Marked) ?? left;
        if (fork.Guide) GuideInto(fork, taken.Left);
        if (TakeOtherLanes) taken = fork.Lanes.First(l => !ReferenceEquals(l, taken));
        foreach (var (point, speed) in taken.Route) _route.Add(RoutePoint(point, speed));
        var other = fork.Lanes.First(l => !ReferenceEquals(l, taken));
        var points = new JsonArray();
        for (int i = 0; i < other.Route.Count; i++) points.Add(Node($"P{i + 1:00}", other.Route[i].Point, Vector3.Zero));
        _otherLanes.Add(new JsonObject { ["name"] = $"Lane_{_otherLanes.Count + 1:00}", ["children"] = points });

        _strand = after;
        _fork = null;
        Pos = meet;
        Yaw = yaw;
        _edges = new Edges(meet, yaw, leftReach, rightReach, leftRail, rightRail);
        return this;
    }

    /// <summary>The slanting rail over the floor between the lanes, leading into the left or right one.</summary>
    private void GuideInto(ForkState fork, bool left)
    {
        float toward = left ? -1f : 1f;
        Vector3 forward = Heading(fork.Yaw), across = Heading(fork.Yaw + 90f), up = new(0f, 0.3f, 0f);
        // From a little short of where the lanes part, just off the middle on the other lane's side,
        // to the far corner of the floor between them on the guided lane's side: gentle enough to
        // roll along, and clear of most of the other lane's way in.
        var from = fork.Origin + forward * MathF.Max(fork.Apart - 2f, 0f) - across * toward + up;
        var to = fork.Origin + forward * (fork.Length - 0.1f) + across * ((fork.Spread - fork.Width) / 2f * toward) + up;
        var d = to - from;
        float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        _geometry.Add(Turned(Solid(Next("ForkGuide"), (from + to) / 2f, new Vector3(0.2f, 0.6f, d.Length() + 0.2f), Colours.Rail, Tags.Obstacle), heading));
    }

    /// <summary>Ends the lane being laid, keeping where it ended.</summary>
    private void CloseLane()
    {
        if (_lane is null) return;
        _lane.End = Pos;
        _lane.EndYaw = Yaw;
        _lane.EndEdges = _edges is { } e && Vector3.Distance(e.At, Pos) < 0.05f ? e : null;
        _lane = null;
    }

    /// <summary>
    /// A straight piece of road from <paramref name="from"/> to <paramref name="to"/> (sloping when
    /// they differ in height) for a road heading <paramref name="yaw"/> at both ends: it reaches a
    /// little beyond each end, so its corners cover the seams where it meets the road at an angle.
    /// </summary>
    /// <returns>The lead's node and how many degrees it slants off <paramref name="yaw"/>.</returns>
    private (JsonObject Node, float Skew) Lead(Vector3 from, Vector3 to, float yaw, float width, Rails rails)
    {
        var d = to - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, flat) * 180f / MathF.PI;
        float skew = MathF.Abs(Wrap(heading - yaw)) * MathF.PI / 180f;
        float reach = width / 2f * MathF.Tan(MathF.Min(skew, 1.2f)) + 0.05f;
        float along = MathF.Sqrt(flat * flat + d.Y * d.Y);
        AddSlab(Next("ForkLead"), (from + to) / 2f, new Vector3(width, 1f, along + 2f * reach), new Vector3(pitch, heading, 0f), Colours.Curve, rails);
        var node = (JsonObject)_geometry[^1]!;
        // Its own stretch of the road's surface, reaching as far as the slab over the roads it meets.
        var ahead = Vector3.Normalize(d);
        RunAlong(from - ahead * reach, heading, to + ahead * reach, heading, width);
        return (node, Wrap(heading - yaw));
    }

    /// <summary>A floor between the lanes of <paramref name="size"/> about <paramref name="centre"/> on its top, with its surface.</summary>
    private void Island(Vector3 centre, Vector3 size, float yaw)
    {
        AddSlab(Next("ForkIsland"), centre, size, new Vector3(0f, yaw, 0f), Colours.Floor, Rails.None);
        var half = Heading(yaw) * (size.Z / 2f);
        RunAlong(centre - half, yaw, centre + half, yaw, size.X);
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}
