using System.Numerics;
using System.Text.Json.Nodes;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// The surface of one unbroken run of road (floors, slopes, bends, wedges and the goal's floor
/// laid end to end) as one triangle mesh. Neighbouring pieces share the vertices of the line
/// where they meet, so the physics sees inner edges it can smooth over, and a rolling ball
/// crosses a joint (a bend, the foot or the crest of a climb) without a step or a seam to catch on.
/// </summary>
/// <remarks>
/// A piece runs from one cross line of the road to the next: the line through its centre square
/// to its heading. Where the width changes, the line carries the edges of both pieces.
/// </remarks>
public sealed class FloorRun
{
    private readonly List<Piece> _pieces = new();

    /// <summary>A piece from one cross line to the next; a lean (degrees, rolled about the heading, positive raising the right side) tilts its cross lines.</summary>
    private readonly record struct Piece(Vector3 From, float FromYaw, Vector3 To, float ToYaw, float Width, float FromLean = 0f, float ToLean = 0f);

    /// <summary>Whether a piece starting at <paramref name="from"/> heading <paramref name="yaw"/> carries this run on (or there is no run yet).</summary>
    public bool Continues(Vector3 from, float yaw)
    {
        if (_pieces.Count == 0) return true;
        var last = _pieces[^1];
        return Vector3.Distance(last.To, from) < 1e-3f && MathF.Abs(Wrap(last.ToYaw - yaw)) < 0.01f;
    }

    public void Add(Vector3 from, float fromYaw, Vector3 to, float toYaw, float width, float fromLean = 0f, float toLean = 0f) =>
        _pieces.Add(new Piece(from, fromYaw, to, toYaw, width, fromLean, toLean));

    public void Clear() => _pieces.Clear();

    /// <summary>The run as a level node with a mesh collider, or null when it has no pieces.</summary>
    public JsonObject? Build(string name, string tag)
    {
        if (_pieces.Count == 0) return null;
        var (stations, segments) = Stations();
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var rows = new List<Row>();
        for (int k = 0; k < stations.Count; k++)
        {
            var halves = new SortedSet<float>();
            if (k > 0) AddEdges(halves, segments[k - 1]);
            if (k < segments.Count) AddEdges(halves, segments[k]);
            var row = new Row(vertices.Count, halves.ToArray());
            var (sin, cos) = MathF.SinCos(stations[k].Lean * MathF.PI / 180f);
            var right = Course.Heading(stations[k].Yaw + 90f) * cos + new Vector3(0f, sin, 0f);
            foreach (float side in row.Sides) vertices.Add(stations[k].Centre + right * side);
            rows.Add(row);
        }
        for (int k = 0; k < segments.Count; k++)
        {
            float half = segments[k] / 2f + 1e-4f;
            Zip(vertices, indices, rows[k].Within(half), rows[k + 1].Within(half));
        }
        var v = new JsonArray();
        foreach (var p in vertices) v.Add(Course.V(p));
        var ix = new JsonArray();
        foreach (int index in indices) ix.Add(index);
        return new JsonObject
        {
            ["name"] = name,
            ["tag"] = tag,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "MeshCollider",
                ["Friction"] = 0.9,
                ["Vertices"] = v,
                ["Indices"] = ix,
            }),
        };
    }

    private static void AddEdges(SortedSet<float> halves, float width)
    {
        halves.Add(-width / 2f);
        halves.Add(width / 2f);
    }

    /// <summary>
    /// The cross lines of the surface and the width of the road between each line and the next.
    /// Where the road tips over a crest or into the foot of a climb, the kink is rounded over a
    /// short stretch, so a ball rolling fast follows the road instead of leaving it at the edge.
    /// </summary>
    private (List<Station> Stations, List<float> Widths) Stations()
    {
        var stations = new List<Station> { new(_pieces[0].From, _pieces[0].FromYaw, _pieces[0].FromLean) };
        var widths = new List<float>();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            bool last = i == _pieces.Count - 1;
            var next = last ? piece : _pieces[i + 1];
            float round = last ? 0f : Rounding(piece, next);
            if (round <= 0f)
            {
                stations.Add(new Station(piece.To, piece.ToYaw, piece.ToLean));
                widths.Add(piece.Width);
                continue;
            }
            // Along the piece to the start of the rounding, then round the kink to the next piece's direction.
            var into = Vector3.Normalize(piece.To - piece.From);
            var outOf = Vector3.Normalize(next.To - next.From);
            var start = piece.To - into * round;
            var end = piece.To + outOf * round;
            // On a bend the cross lines turn (and lean) along each piece: the rounding turns them on between the two.
            float along = 1f - round / Vector3.Distance(piece.From, piece.To), on = round / Vector3.Distance(next.From, next.To);
            float startYaw = piece.FromYaw + Wrap(piece.ToYaw - piece.FromYaw) * along, endYaw = next.FromYaw + Wrap(next.ToYaw - next.FromYaw) * on;
            float startLean = float.Lerp(piece.FromLean, piece.ToLean, along), endLean = float.Lerp(next.FromLean, next.ToLean, on);
            stations.Add(new Station(start, startYaw, startLean));
            widths.Add(piece.Width);
            // Where the width changes too, the rounding keeps to the narrower road.
            float width = MathF.Min(piece.Width, next.Width);
            for (int k = 1; k <= RoundingSteps; k++)
            {
                float t = k / (float)RoundingSteps;
                var point = (1 - t) * (1 - t) * start + 2 * (1 - t) * t * piece.To + t * t * end;
                stations.Add(new Station(point, startYaw + Wrap(endYaw - startYaw) * t, float.Lerp(startLean, endLean, t)));
                widths.Add(width);
            }
            // The next piece then begins where its rounding ends.
            _pieces[i + 1] = next with { From = end, FromYaw = endYaw, FromLean = endLean };
        }
        return (stations, widths);
    }

    private const int RoundingSteps = 8;

    /// <summary>How far either side of a joint its kink up or down is rounded: 0 when the road only turns there.</summary>
    private static float Rounding(Piece a, Piece b)
    {
        static float Pitch(Piece p) => MathF.Asin(Math.Clamp(Vector3.Normalize(p.To - p.From).Y, -1f, 1f));
        if (MathF.Abs(Pitch(a) - Pitch(b)) < MathF.PI / 180f) return 0f;
        return MathF.Min(RoundingReach, MathF.Min(Vector3.Distance(a.From, a.To), Vector3.Distance(b.From, b.To)) / 3f);
    }

    /// <summary>How far either side of a kink the rounding reaches, at most.</summary>
    private const float RoundingReach = 1f;

    private readonly record struct Station(Vector3 Centre, float Yaw, float Lean);

    /// <summary>Triangles between two cross lines, given as vertex indices from left to right, facing up.</summary>
    private static void Zip(List<Vector3> vertices, List<int> indices, List<int> near, List<int> far)
    {
        int i = 0, j = 0;
        while (i < near.Count - 1 || j < far.Count - 1)
        {
            bool stepNear = j == far.Count - 1 ||
                (i < near.Count - 1 && Side(vertices, near, i + 1, near[0], near[^1]) <= Side(vertices, far, j + 1, far[0], far[^1]));
            if (stepNear)
            {
                Triangle(vertices, indices, near[i], near[i + 1], far[j]);
                i++;
            }
            else
            {
                Triangle(vertices, indices, near[i], far[j + 1], far[j]);
                j++;
            }
        }
    }

    // Where a vertex lies across its line, 0 at the left edge to 1 at the right.
    private static float Side(List<Vector3> vertices, List<int> line, int k, int left, int right) =>
        Vector3.Distance(vertices[left], vertices[line[k]]) / Vector3.Distance(vertices[left], vertices[right]);

    private static void Triangle(List<Vector3> vertices, List<int> indices, int a, int b, int c)
    {
        // The solid side of a mesh triangle is the one its normal (b − a) × (c − a) points to: up.
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (n.Y < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>A cross line's vertices: the first one's index and their distances to the right of the centre, left to right.</summary>
    private readonly record struct Row(int First, float[] Sides)
    {
        public List<int> Within(float half)
        {
            var list = new List<int>();
            for (int k = 0; k < Sides.Length; k++)
                if (MathF.Abs(Sides[k]) <= half) list.Add(First + k);
            return list;
        }
    }
}
