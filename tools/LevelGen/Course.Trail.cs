using System.Numerics;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// The centre line of the road as it is laid, kept so that rows of coins can follow it: each
/// piece marks where it begins and ends (and each part of a bend), with how its surface leans and
/// whether it is the round bottom of a pipe. A fork's lanes each have a line of their own that
/// goes on, past the join, along the road after it.
/// </summary>
public sealed partial class Course
{
    /// <summary>A point of the centre line: the road's top there, its heading, its lean (degrees, rolled about the heading) and the radius of a pipe (0 on a flat road).</summary>
    private readonly record struct Sample(Vector3 Centre, float Heading, float Lean, float Pipe);

    /// <summary>One stretch of centre line, and the stretch the road goes on along after it.</summary>
    private sealed class Strand
    {
        public readonly List<Sample> Points = [];
        public Strand? Next;

        /// <summary>Whether the road parts into a fork at the end of this stretch (so a row cannot go on straight ahead).</summary>
        public bool Forks;
    }

    /// <summary>A row of coins waiting for the road it lies along: it starts at point <see cref="Index"/> of <see cref="Strand"/>.</summary>
    private sealed record CoinRow(Strand Strand, int Index, float From, int Count, float Spacing, float Side, float ToSide, float Up, string Where);

    private readonly List<CoinRow> _rows = [];
    private Strand _strand = NewStrand(Vector3.Zero, 0f);
    private readonly List<string> _faults = [];
    private bool _finished;

    /// <summary>The file and line being laid, for the faults found only when the course is finished.</summary>
    public string Where { get; set; } = "";

    private static Strand NewStrand(Vector3 at, float heading)
    {
        var strand = new Strand();
        strand.Points.Add(new Sample(at, heading, 0f, 0f));
        return strand;
    }

    /// <summary>Marks the start of a piece at the road's end: later points up to its <see cref="Mark"/> share its surface.</summary>
    private void Begin(float lean = 0f, float pipe = 0f, float? heading = null) =>
        _strand.Points.Add(new Sample(Pos, heading ?? Yaw, lean, pipe));

    /// <summary>Marks the road's end as a point of the centre line.</summary>
    private void Mark(float lean = 0f, float pipe = 0f, float? heading = null) =>
        _strand.Points.Add(new Sample(Pos, heading ?? Yaw, lean, pipe));

    /// <summary>
    /// Places what waits for the whole road (the rows of coins) and checks that nothing is left
    /// open; a course that is not whole throws one <see cref="CourseFormatException"/> naming the
    /// file and line of each fault. Runs once; <see cref="ToJson"/> calls it.
    /// </summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        EndRun();
        if (_fork is not null) _faults.Add($"{_fork.Where}: the fork is not joined (end it with \"join\")");
        foreach (var row in _rows)
            for (int i = 0; i < row.Count; i++)
            {
                float t = row.Count > 1 ? i / (row.Count - 1f) : 0f;
                if (PointAlong(row.Strand, row.Index, row.From + i * row.Spacing, float.Lerp(row.Side, row.ToSide, t), row.Up) is { } p)
                    PlaceCoin(p);
                else
                {
                    _faults.Add($"{row.Where}: the coins run into a fork (coin {i + 1} of {row.Count} is past where the road parts); end the row before it or lay one in each lane");
                    break;
                }
            }
        if (_faults.Count > 0) throw new CourseFormatException(string.Join("\n", _faults));
    }

    /// <summary>The place of a coin <paramref name="distance"/> along the centre line from point <paramref name="index"/>, <paramref name="side"/> to its right; null where it would be past the parting of a fork.</summary>
    private static Vector3? PointAlong(Strand strand, int index, float distance, float side, float up)
    {
        for (var s = strand; s is not null; s = s.Next, index = 0)
            for (int i = index; i + 1 < s.Points.Count; i++)
            {
                Sample a = s.Points[i], b = s.Points[i + 1];
                float length = Vector3.Distance(a.Centre, b.Centre);
                if (distance > length)
                {
                    distance -= length;
                    continue;
                }
                float t = length > 0f ? distance / length : 0f;
                var centre = Vector3.Lerp(a.Centre, b.Centre, t);
                // The surface of the piece the point lies on is the one its end point describes.
                var right = Heading(b.Heading + 90f);
                var offset = b.Pipe > 0f
                    // Up the round side of a pipe.
                    ? right * side + new Vector3(0f, b.Pipe - MathF.Sqrt(MathF.Max(b.Pipe * b.Pipe - side * side, 0f)), 0f)
                    // Across a leaning road: a lean to the right (negative roll) lowers the right side.
                    : right * (side * MathF.Cos(b.Lean * MathF.PI / 180f)) + new Vector3(0f, side * MathF.Sin(b.Lean * MathF.PI / 180f), 0f);
                return centre + offset + new Vector3(0f, 0.9f + up, 0f);
            }
        // Beyond the end of the road the row goes on straight ahead, over the goal's floor.
        var end = strand;
        while (end.Next is not null) end = end.Next;
        if (end.Forks) return null;
        var last = end.Points[^1];
        return last.Centre + Heading(last.Heading) * distance + Heading(last.Heading + 90f) * side + new Vector3(0f, 0.9f + up, 0f);
    }
}
