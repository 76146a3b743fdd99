using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;

namespace Quenby.Game;

/// <summary>
/// Builds the faceted, vertex-coloured shapes of the scenery: every face flat, so the light picks
/// out each facet, in two parts (plain surfaces, then surfaces that glow). Random choices come from
/// the seed, so a variant is always the same shape.
/// </summary>
internal sealed class SceneryPainter
{
    private readonly MeshWriter _plain = new();
    private readonly MeshWriter _glowing = new();
    private uint _state;

    public SceneryPainter(int seed) => _state = (uint)seed * 2654435761u + 12345u;

    /// <summary>Where the next shapes go: a matrix of ours (row vectors) applied to their points.</summary>
    public Matrix4x4 Place { get; set; } = Matrix4x4.Identity;

    /// <summary>Shapes from now on glow with their own colour.</summary>
    public bool Glowing { get; set; }

    private MeshWriter Writer => Glowing ? _glowing : _plain;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Range(float low, float high) => low + (high - low) * Next();

    /// <summary>One flat triangle, facing away from <paramref name="inside"/>.</summary>
    public void Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba ca, Rgba cb, Rgba cc)
    {
        a = Vector3.Transform(a, Place);
        b = Vector3.Transform(b, Place);
        c = Vector3.Transform(c, Place);
        inside = Vector3.Transform(inside, Place);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) n = -n;
        var w = Writer;
        w.Paint = ca;
        int i = w.Vertex(a, n, Vector2.Zero);
        w.Paint = cb;
        int j = w.Vertex(b, n, Vector2.Zero);
        w.Paint = cc;
        int k = w.Vertex(c, n, Vector2.Zero);
        w.Triangle(i, j, k);
    }

    public void Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba colour) => Facet(a, b, c, inside, colour, colour, colour);

    /// <summary>
    /// A column of <paramref name="sides"/> flat sides between a ring at <paramref name="bottom"/> and
    /// one at <paramref name="top"/> (radii may be 0 for a point), each corner moved out by up to
    /// <paramref name="jitter"/> of its radius; closed at the ends that have a radius.
    /// </summary>
    public void Prism(Vector3 bottom, Vector3 top, int sides, float bottomRadius, float topRadius, Rgba bottomColour, Rgba topColour, float jitter = 0f, float twist = 0f)
    {
        var axis = top - bottom;
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = MathF.Abs(up.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(up, side));
        var v = Vector3.Cross(up, u);
        Span<Vector3> lower = stackalloc Vector3[sides];
        Span<Vector3> upper = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i + twist) * MathF.Tau / sides;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            lower[i] = bottom + dir * bottomRadius * (1 + jitter * (Next() - 0.5f) * 2);
            upper[i] = top + dir * topRadius * (1 + jitter * (Next() - 0.5f) * 2);
        }
        var middle = (bottom + top) / 2;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (bottomRadius > 0) Facet(lower[i], lower[j], upper[j], middle, bottomColour, bottomColour, topColour);
            if (topRadius > 0) Facet(lower[i], upper[j], upper[i], middle, bottomColour, topColour, topColour);
            if (topRadius > 0) Facet(top, upper[i], upper[j], middle, topColour);
            if (bottomRadius > 0) Facet(bottom, lower[j], lower[i], middle, bottomColour);
        }
    }

    /// <summary>A box of <paramref name="size"/> about <paramref name="centre"/>, turned by <paramref name="yaw"/> radians about the vertical.</summary>
    public void Box(Vector3 centre, Vector3 size, Rgba colour, float yaw = 0f, float pitch = 0f)
    {
        var turn = Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateRotationY(yaw);
        var h = size / 2;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = centre + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), turn);
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
        for (int f = 0; f < 24; f += 4)
        {
            Facet(c[faces[f]], c[faces[f + 1]], c[faces[f + 2]], centre, colour);
            Facet(c[faces[f]], c[faces[f + 2]], c[faces[f + 3]], centre, colour);
        }
    }

    /// <summary>
    /// A lumpy ball: an icosahedron of <paramref name="radii"/> (split once when <paramref name="fine"/>), each corner moved in or out
    /// by up to <paramref name="lumps"/> of the radius, coloured by the way each facet faces.
    /// </summary>
    public void Blob(Vector3 centre, Vector3 radii, float lumps, Func<Vector3, Rgba> colour, bool fine = false)
    {
        var (points, triangles) = fine ? Ico.Value : Coarse.Value;
        Span<Vector3> moved = stackalloc Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = centre + points[i] * radii * (1 + lumps * (Next() - 0.5f) * 2);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var a = moved[triangles[t]];
            var b = moved[triangles[t + 1]];
            var c = moved[triangles[t + 2]];
            var facing = Vector3.Normalize((points[triangles[t]] + points[triangles[t + 1]] + points[triangles[t + 2]]) / 3f);
            Facet(a, b, c, centre, colour(facing));
        }
    }

    /// <summary>The shape as a mesh with a material for each of its parts (plain, glowing; a part with nothing in it left out).</summary>
    public (Mesh Mesh, Material[] Materials) ToMesh(string name) =>
        MeshCombiner.Combine([new MeshCombiner.Piece(_plain.ToMesh(name), Matrix4x4.Identity, [Plain]), new MeshCombiner.Piece(_glowing.ToMesh(name), Matrix4x4.Identity, [Glow])], name);

    /// <summary>The two materials of every scenery mesh: plain, and glowing.</summary>
    public static readonly Material Plain = new() { Name = "Scenery", Specular = 0.12f, Shininess = 16f };

    public static readonly Material Glow = new() { Name = "SceneryGlow", Specular = 0.7f, Shininess = 48f, Glow = 0.45f };

    private static readonly Lazy<(Vector3[] Points, int[] Triangles)> Ico = new(() => Icosphere(1));
    private static readonly Lazy<(Vector3[] Points, int[] Triangles)> Coarse = new(() => Icosphere(0));

    /// <summary>An icosahedron on the unit sphere split <paramref name="splits"/> times.</summary>
    private static (Vector3[], int[]) Icosphere(int splits)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var triangles = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int s = 0; s < splits; s++)
        {
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middles.TryGetValue(key, out int m)) return m;
                points.Add(Vector3.Normalize(points[a] + points[b]));
                return middles[key] = points.Count - 1;
            }
            var next = new List<int>();
            for (int i = 0; i < triangles.Count; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            triangles = next;
        }
        return (points.ToArray(), triangles.ToArray());
    }
}
