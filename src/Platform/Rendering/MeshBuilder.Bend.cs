using System.Numerics;

namespace Quenby.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>Width and height of the rails along a bend of road, and how far out of the road's edge they stand.</summary>
    public static readonly Vector3 BendRail = new(0.2f, 0.6f, 0.1f);

    /// <summary>
    /// A bend of road: a slab <paramref name="width"/> across whose top surface's centre line starts
    /// at the origin heading +Z and turns by <paramref name="arcDegrees"/> (right, toward +X, when
    /// positive; more than a full turn goes round again) about a centre <paramref name="radius"/> to
    /// that side, the slab <paramref name="height"/> deep below it. It rises by <paramref name="rise"/>
    /// along its length and leans by <paramref name="roll"/> degrees about its centre line (positive
    /// lifts its right side), the lean growing from nothing over <paramref name="ease"/> of its length
    /// at each end. <paramref name="rails"/> (1 left, 2 right, 3 both) stand along its edges as a second
    /// sub-mesh. <paramref name="segments"/> straight parts make the curve.
    /// </summary>
    public static Mesh Bend(float radius, float arcDegrees, float width, float height, int segments = 24, float rise = 0f, float roll = 0f, float ease = 0f, int rails = 0)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be positive.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The cross-section must have a width and a height.");
        if (arcDegrees == 0 || !float.IsFinite(arcDegrees)) throw new ArgumentOutOfRangeException(nameof(arcDegrees), "A bend must turn by some angle.");
        float outermost = width / 2 + (rails != 0 ? BendRail.Z + BendRail.X : 0);
        if (outermost >= radius) throw new ArgumentOutOfRangeException(nameof(width), "A bend must be narrower than twice its radius.");
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), "A bend needs at least one segment.");
        float sign = MathF.Sign(arcDegrees);
        float arc = MathF.Abs(arcDegrees) * MathF.PI / 180f;
        float easeEnds = Math.Clamp(ease, 0f, 0.5f);
        var centre = new Vector3(sign * radius, 0, 0);
        Vector3 Right(float u) { var (s, c) = MathF.SinCos(sign * arc * u); return new Vector3(c, 0, -s); }
        float Lean(float u) => roll * MathF.PI / 180f * (easeEnds <= 0f ? 1f : MathF.Min(1f, MathF.Min(u, 1f - u) / easeEnds));
        // A point of the cross-section (across to the right, up from the top surface) at u along the bend.
        Vector3 At(float u, float across, float up)
        {
            var (s, c) = MathF.SinCos(Lean(u));
            float x = across * c - up * s, y = across * s + up * c;
            return centre + Right(u) * (x - sign * radius) + new Vector3(0, y + rise * u, 0);
        }
        Vector3 Facing(float u, float across, float up)
        {
            var (s, c) = MathF.SinCos(Lean(u));
            return Right(u) * (across * c - up * s) + new Vector3(0, across * s + up * c, 0);
        }
        var w = new MeshWriter();
        void Box(float left, float right, float bottom, float top)
        {
            var along = new Vector2(1, arc * radius / MathF.Max(right - left, 1e-3f));
            w.Grid(segments, 1, (u, v) => (At(u, left + v * (right - left), top), Facing(u, 0, 1)), along);
            w.Grid(segments, 1, (u, v) => (At(u, left + v * (right - left), bottom), Facing(u, 0, -1)), along);
            w.Grid(segments, 1, (u, v) => (At(u, right, bottom + v * (top - bottom)), Facing(u, 1, 0)), along);
            w.Grid(segments, 1, (u, v) => (At(u, left, bottom + v * (top - bottom)), Facing(u, -1, 0)), along);
            for (int end = 0; end < 2; end++)
            {
                float u = end;
                var (s, c) = MathF.SinCos(sign * arc * u);
                var forward = new Vector3(s, 0, c) * (end == 0 ? -1 : 1);
                w.FlatQuad(At(u, left, bottom), At(u, right, bottom), At(u, right, top), At(u, left, top), forward);
            }
        }
        Box(-width / 2, width / 2, -height, 0);
        if (rails != 0)
        {
            w.NextSubMesh();
            float inner = width / 2 + BendRail.Z - BendRail.X / 2, outer = inner + BendRail.X;
            if ((rails & 1) != 0) Box(-outer, -inner, 0, BendRail.Y);
            if ((rails & 2) != 0) Box(inner, outer, 0, BendRail.Y);
        }
        return w.ToMesh("Bend");
    }

    /// <summary>
    /// A half-pipe (see <see cref="HalfPipe"/>) whose axis, instead of running straight along Z,
    /// starts at the origin heading +Z and turns by <paramref name="bendDegrees"/> about a centre
    /// <paramref name="bendRadius"/> to the side it turns to, as <see cref="Bend"/> does.
    /// </summary>
    public static Mesh BentHalfPipe(float radius, float thickness, int segments, float arcDegrees, float bendDegrees, float bendRadius)
    {
        CheckRound(segments, 1);
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be positive.");
        if (arcDegrees <= 0 || arcDegrees >= 360) throw new ArgumentOutOfRangeException(nameof(arcDegrees), "The arc of a bent half-pipe must be in (0, 360) degrees.");
        if (MathF.Abs(bendDegrees) > 360) throw new ArgumentOutOfRangeException(nameof(bendDegrees), "A half-pipe turns by at most 360 degrees.");
        float outer = radius + MathF.Max(0, thickness);
        if (outer >= bendRadius) throw new ArgumentOutOfRangeException(nameof(bendRadius), "A bent half-pipe must be narrower than its bend.");
        float sign = MathF.Sign(bendDegrees);
        float turn = MathF.Abs(bendDegrees) * MathF.PI / 180f;
        float half = arcDegrees * MathF.PI / 360f;
        int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(bendDegrees) / 3f));
        var centre = new Vector3(sign * bendRadius, 0, 0);
        Vector3 Right(float v) { var (s, c) = MathF.SinCos(sign * turn * v); return new Vector3(c, 0, -s); }
        // A point of the cross-section (across, up) carried along the bend; angle 0 is straight down.
        Vector3 At(float v, Vector2 p) => centre + Right(v) * (p.X - sign * bendRadius) + new Vector3(0, p.Y, 0);
        Vector3 Turned(float v, Vector2 n) => Right(v) * n.X + new Vector3(0, n.Y, 0);
        Vector2 Dir(float u) { float a = -half + 2 * half * u; return new Vector2(MathF.Sin(a), -MathF.Cos(a)); }
        var w = new MeshWriter();
        var uvScale = new Vector2(1, MathF.Max(1, turn * bendRadius / (2 * radius)));
        w.Grid(segments, steps, (u, v) => { var d = Dir(u); return (At(v, d * radius), Turned(v, -d)); }, uvScale);
        if (thickness <= 0) return w.ToMesh("HalfPipe");
        w.Grid(segments, steps, (u, v) => { var d = Dir(u); return (At(v, d * outer), Turned(v, d)); }, uvScale);
        for (int end = 0; end < 2; end++)
        {
            float v = end;
            var (s, c) = MathF.SinCos(sign * turn * v);
            var n = new Vector3(s, 0, c) * (end == 0 ? -1 : 1);
            w.Grid(segments, 1, (u, t) => (At(v, Dir(u) * (radius + t * (outer - radius))), n), Vector2.One);
        }
        for (int lip = 0; lip < 2; lip++)
        {
            var d = Dir(lip);
            float a = -half + 2 * half * lip;
            var tangent = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (lip == 0 ? -1 : 1);
            w.Grid(1, steps, (u, v) => (At(v, d * (radius + u * (outer - radius))), Turned(v, tangent)), Vector2.One);
        }
        return w.ToMesh("HalfPipe");
    }

    /// <summary>
    /// A coin about the Y axis: two faces sunk a little inside a raised rim, and a rounded-off edge.
    /// The faces take the middle of a texture (the back one mirrored, so a picture reads the right
    /// way round from either side); the rim's walls and the edge take its top left corner.
    /// </summary>
    public static Mesh Coin(float radius, float thickness, int segments = 28)
    {
        CheckRound(segments, 1);
        if (radius <= 0 || thickness <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "A coin needs a radius and a thickness.");
        var w = new MeshWriter();
        float outer = thickness / 2, inner = outer * 0.45f, rim = radius * 0.8f;
        var corner = new Vector2(0.02f, 0.02f);
        for (int face = -1; face <= 1; face += 2)
        {
            var up = new Vector3(0, face, 0);
            Vector2 Face(Vector3 p) => new(0.5f + face * p.X / (2 * radius), 0.5f - p.Z / (2 * radius));
            int middle = w.Vertex(up * inner, up, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                var a = Around(i / (float)segments);
                var b = Around((i + 1) / (float)segments);
                // The sunk face.
                var fa = a * rim + up * inner;
                var fb = b * rim + up * inner;
                w.Triangle(middle, w.Vertex(fa, up, Face(fa)), w.Vertex(fb, up, Face(fb)));
                // The rim's inner wall, facing the middle.
                w.Quad(w.Vertex(fa, -a, corner), w.Vertex(fb, -b, corner), w.Vertex(b * rim + up * outer, -b, corner), w.Vertex(a * rim + up * outer, -a, corner));
                // The rim's top.
                var ta = a * rim + up * outer;
                var tb = b * rim + up * outer;
                var oa = a * radius + up * outer;
                var ob = b * radius + up * outer;
                w.Quad(w.Vertex(ta, up, Face(ta)), w.Vertex(tb, up, Face(tb)), w.Vertex(ob, up, Face(ob)), w.Vertex(oa, up, Face(oa)));
            }
        }
        w.Grid(segments, 1, (u, v) => { var d = Around(u); return (d * radius + new Vector3(0, -outer + v * 2 * outer, 0), d); }, Vector2.Zero);
        return w.ToMesh("Coin");
    }
}
