using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A level's course as a line through its route's waypoints (the children of the level's "Route"
/// node, in order): how far along it a place lies, and which way it leads there. The ball is
/// tracked from where it was last found, so a course that passes over or under itself does not
/// send the answer to the other pass.
/// </summary>
/// <remarks>Built once per level; <see cref="Track"/> allocates nothing.</remarks>
public sealed class CourseLine
{
    /// <summary>Metres of line either side of the last place searched first.</summary>
    public const float Window = 12f;

    /// <summary>Distance, m, from the windowed answer beyond which the whole line is searched (a respawn, a fall).</summary>
    public const float Lost = 6f;

    /// <summary>Half the chord, m, over which the forward direction is measured, so it turns smoothly round a corner.</summary>
    public const float Reach = 2.5f;

    private readonly Vector3[] _points;
    private readonly float[] _along;
    private int _segment = -1;

    public CourseLine(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("A course line needs two points or more.", nameof(points));
        _points = points.ToArray();
        _along = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _along[i] = _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        if (!(Length > 0f)) throw new ArgumentException("A course line's points all lie in one place.", nameof(points));
    }

    /// <summary>The line's length, m.</summary>
    public float Length => _along[^1];

    /// <summary>
    /// The line from <paramref name="start"/> through the waypoints under the level's "Route" node
    /// (a route's first waypoint lies some way down the course), or null without two waypoints apart.
    /// </summary>
    public static CourseLine? Read(GameObject level, Vector3 start)
    {
        var route = level.Transform.Find("Route");
        if (route is null || route.ChildCount < 2) return null;
        var points = new List<Vector3>(route.ChildCount + 1);
        for (int i = 0; i < route.ChildCount; i++) points.Add(route.GetChild(i).Position);
        if (Vector3.Distance(start, points[0]) > 0.5f) points.Insert(0, start);
        try { return new CourseLine(points); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The distance along the line, m, of its nearest point to <paramref name="place"/> anywhere on it; the tracking is left as it was.</summary>
    public float Locate(Vector3 place) => Nearest(place, 0, _points.Length - 2, out _, out _);

    /// <summary>Forgets where the ball was: the next <see cref="Track"/> searches the whole line.</summary>
    public void Reset() => _segment = -1;

    /// <summary>
    /// The distance along the line, m, of the line's nearest point to <paramref name="place"/>,
    /// searched near the last answer first; the whole line when nothing near is close.
    /// </summary>
    public float Track(Vector3 place)
    {
        if (_segment >= 0)
        {
            int from = _segment, to = _segment;
            while (from > 0 && _along[_segment] - _along[from] < Window) from--;
            while (to < _points.Length - 2 && _along[to + 1] - _along[_segment + 1] < Window) to++;
            float near = Nearest(place, from, to, out int found, out float d2);
            if (d2 < Lost * Lost)
            {
                _segment = found;
                return near;
            }
        }
        float whole = Nearest(place, 0, _points.Length - 2, out _segment, out _);
        return whole;
    }

    /// <summary>The unit horizontal direction the line leads at <paramref name="along"/> m, or zero where it runs straight up or down.</summary>
    public Vector3 Forward(float along)
    {
        var d = At(along + Reach) - At(along - Reach);
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>The point <paramref name="along"/> m down the line, held at its ends.</summary>
    public Vector3 At(float along)
    {
        if (along <= 0f) return _points[0];
        if (along >= Length) return _points[^1];
        int i = Array.BinarySearch(_along, along);
        if (i >= 0) return _points[i];
        i = ~i - 1;
        float span = _along[i + 1] - _along[i];
        return span > 0f ? Vector3.Lerp(_points[i], _points[i + 1], (along - _along[i]) / span) : _points[i];
    }

    private float Nearest(Vector3 place, int from, int to, out int segment, out float bestD2)
    {
        bestD2 = float.MaxValue;
        segment = from;
        float best = 0f;
        for (int i = from; i <= to; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float l2 = ab.LengthSquared();
            float u = l2 > 0f ? Math.Clamp(Vector3.Dot(place - a, ab) / l2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(place, a + u * ab);
            if (d2 < bestD2)
            {
                bestD2 = d2;
                segment = i;
                best = _along[i] + u * (_along[i + 1] - _along[i]);
            }
        }
        return best;
    }
}
