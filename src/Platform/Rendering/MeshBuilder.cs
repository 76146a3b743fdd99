using System.Collections.Concurrent;
using System.Numerics;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Meshes made in code, in our left-handed space, centred on the origin unless said otherwise:
/// primitives (cube, sphere, cylinder, plane, capsule) and level pieces (a curved half-pipe, a
/// ramp, a tube, a bend of road, a coin). Every surface faces outwards; a pipe's inner wall faces its axis.
/// </summary>
public static partial class MeshBuilder
{
    /// <summary>Shape names templates may use (any letter case).</summary>
    public static readonly IReadOnlyList<string> ShapeNames = ["Cube", "Sphere", "Cylinder", "Plane", "Capsule", "HalfPipe", "Ramp", "Tube", "Bend", "Coin"];

    private static readonly ConcurrentDictionary<(string, MeshParameters), Mesh> s_shared = new();
    private static readonly ConcurrentDictionary<(string, MeshParameters), Vector3[][]?> s_sharedPieces = new();

    /// <summary>Builds a mesh by shape name; unknown names raise an error that lists the known ones.</summary>
    public static Mesh Build(string shape, MeshParameters? p = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        p ??= MeshParameters.Default;
        return shape.ToLowerInvariant() switch
        {
            "cube" or "box" => Cube(p.Size),
            "sphere" => Sphere(p.Radius, p.Segments, p.Rings),
            "cylinder" => Cylinder(p.Radius, p.Height, p.Segments),
            "plane" => Plane(p.Width, p.Length),
            "capsule" => Capsule(p.Radius, p.Height, p.Segments, p.Rings),
            "halfpipe" when p.Bend != 0 => BentHalfPipe(p.Radius, p.Thickness, p.Segments, p.Arc, p.Bend, p.BendRadius),
            "halfpipe" => HalfPipe(p.Radius, p.Length, p.Thickness, p.Segments, p.Arc),
            "ramp" => Ramp(p.Width, p.Length, p.Height),
            "tube" => Tube(p.Radius, p.Length, p.Thickness, p.Segments),
            "bend" => Bend(p.Radius, p.Arc, p.Width, p.Height, p.Segments, p.Rise, p.Roll, p.Ease, p.Rails),
            "coin" => Coin(p.Radius, p.Thickness, p.Segments),
            _ => throw new ArgumentException($"Unknown mesh shape '{shape}'; known shapes: {string.Join(", ", ShapeNames)}.", nameof(shape)),
        };
    }

    /// <summary>
    /// One mesh per shape and parameters for the whole process, so a level of many equal boxes
    /// uploads one copy. Shared meshes must not be edited.
    /// </summary>
    public static Mesh Shared(string shape, MeshParameters? p = null)
    {
        p ??= MeshParameters.Default;
        var key = (shape.ToLowerInvariant(), p);
        if (s_shared.TryGetValue(key, out var mesh)) return mesh;
        return s_shared.GetOrAdd(key, Build(shape, p));
    }

    /// <summary>
    /// Convex solids whose union is exactly the solid of the shape's mesh, each given by its corner
    /// points, in the mesh's space; null for shapes that are not cut up that way (primitives, and
    /// pipes without thickness, which are surfaces). A pipe gives one piece per segment of its wall,
    /// a ramp one wedge: a physics world tests a handful of convex pieces far more cheaply than the
    /// hundreds of triangles that draw them. One array per shape and parameters for the whole
    /// process; it must not be edited.
    /// </summary>
    public static Vector3[][]? ConvexPieces(string shape, MeshParameters? p = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        p ??= MeshParameters.Default;
        var key = (shape.ToLowerInvariant(), p);
        if (s_sharedPieces.TryGetValue(key, out var pieces)) return pieces;
        return s_sharedPieces.GetOrAdd(key, BuildPieces(key.Item1, p));
    }

    private static Vector3[][]? BuildPieces(string shape, MeshParameters p) => shape switch
    {
        "halfpipe" when p.Thickness > 0 && p.Arc < 360f => ChannelPieces(p.Radius, p.Length, p.Thickness, p.Segments, p.Arc * MathF.PI / 180f / 2),
        "halfpipe" or "tube" when p.Thickness > 0 => ChannelPieces(p.Radius, p.Length, p.Thickness, p.Segments, MathF.PI),
        "ramp" => [RampCorners(p.Width, p.Length, p.Height)],
        _ => null,
    };

    /// <summary>The wall of <see cref="Channel"/> between two neighbouring segments, inner and outer edges at both ends, for each segment.</summary>
    private static Vector3[][] ChannelPieces(float radius, float length, float thickness, int segments, float halfArc)
    {
        CheckRound(segments, 1);
        float outer = radius + thickness;
        float z0 = -length / 2;
        var pieces = new Vector3[segments][];
        for (int i = 0; i < segments; i++)
        {
            var a = ChannelDirection(-halfArc, halfArc, i / (float)segments);
            var b = ChannelDirection(-halfArc, halfArc, (i + 1) / (float)segments);
            pieces[i] =
            [
                a * radius + new Vector3(0, 0, z0), b * radius + new Vector3(0, 0, z0), a * outer + new Vector3(0, 0, z0), b * outer + new Vector3(0, 0, z0),
                a * radius + new Vector3(0, 0, -z0), b * radius + new Vector3(0, 0, -z0), a * outer + new Vector3(0, 0, -z0), b * outer + new Vector3(0, 0, -z0),
            ];
        }
        return pieces;
    }

    private static Vector3[] RampCorners(float width, float length, float height)
    {
        float x = width / 2, z = length / 2;
        return [new(-x, 0, -z), new(x, 0, -z), new(-x, 0, z), new(x, 0, z), new(-x, height, z), new(x, height, z)];
    }

    /// <summary>Where the wall of a channel lies at <paramref name="u"/> of its arc: angle 0 is straight down, so the arc hangs below the axis.</summary>
    private static Vector3 ChannelDirection(float from, float to, float u)
    {
        float a = from + (to - from) * u;
        return new Vector3(MathF.Sin(a), -MathF.Cos(a), 0);
    }

    public static Mesh Cube(Vector3 size)
    {
        var w = new MeshWriter();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                var u = axes[(axis + 1) % 3];
                var v = axes[(axis + 2) % 3];
                var centre = n * h;
                var du = u * h;
                var dv = v * h;
                w.FlatQuad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n);
            }
        return w.ToMesh("Cube");
    }

    /// <summary>A flat rectangle on the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width, float length, int subdivisions = 1)
    {
        var w = new MeshWriter();
        int n = Math.Max(1, subdivisions);
        w.Grid(n, n, (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY), new Vector2(1, 1));
        return w.ToMesh("Plane");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 12)
    {
        CheckRound(segments, rings);
        var w = new MeshWriter();
        // Texture coordinates are those of an equirectangular picture, as the skies use: the top
        // row at +Y, the middle column facing +Z and u growing toward +X.
        w.Grid(segments, rings, (u, v) =>
        {
            float turn = (u - 0.5f) * MathF.Tau, latitude = MathF.PI / 2 - v * MathF.PI;
            var n = new Vector3(MathF.Sin(turn) * MathF.Cos(latitude), MathF.Sin(latitude), MathF.Cos(turn) * MathF.Cos(latitude));
            return (n * radius, n);
        }, new Vector2(1, 1));
        return w.ToMesh("Sphere");
    }

    /// <summary>Upright cylinder (axis Y) with closed ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        CheckRound(segments, 1);
        var w = new MeshWriter();
        float half = height * 0.5f;
        w.Grid(segments, 1, (u, v) =>
        {
            var dir = Around(u);
            return (dir * radius + new Vector3(0, (v - 0.5f) * height, 0), dir);
        }, new Vector2(1, 1));
        Disc(w, new Vector3(0, half, 0), Vector3.UnitY, radius, segments);
        Disc(w, new Vector3(0, -half, 0), -Vector3.UnitY, radius, segments);
        return w.ToMesh("Cylinder");
    }

    /// <summary>Upright capsule (axis Y): <paramref name="height"/> from tip to tip, at least twice the radius.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 12)
    {
        CheckRound(segments, rings);
        var w = new MeshWriter();
        float straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        int half = Math.Max(2, rings / 2);
        // The profile runs from the bottom pole to the top pole: a hemisphere, the straight wall, a hemisphere.
        w.Grid(segments, half * 2 + 1, (u, v) =>
        {
            int row = (int)MathF.Round(v * (half * 2 + 1));
            float lat;
            float offset;
            if (row <= half) { lat = -MathF.PI / 2 + row / (float)half * MathF.PI / 2; offset = -straight; }
            else { lat = (row - half - 1) / (float)half * MathF.PI / 2; offset = straight; }
            var n = OnSphere(u, lat);
            return (n * radius + new Vector3(0, offset, 0), n);
        }, new Vector2(1, 1));
        return w.ToMesh("Capsule");
    }

    /// <summary>
    /// A curved channel along Z, open upwards: the inner wall is an arc of <paramref name="arcDegrees"/>
    /// of a circle of <paramref name="radius"/> about the Z axis, centred on its lowest point (y = −radius).
    /// With a thickness it is a closed solid (outer wall, lips, ends); without, only the inner wall.
    /// </summary>
    public static Mesh HalfPipe(float radius, float length, float thickness = 0.1f, int segments = 24, float arcDegrees = 180f)
    {
        CheckRound(segments, 1);
        if (arcDegrees <= 0 || arcDegrees > 360) throw new ArgumentOutOfRangeException(nameof(arcDegrees), "The arc must be in (0, 360] degrees.");
        var w = new MeshWriter();
        float arc = arcDegrees * MathF.PI / 180f;
        Channel(w, radius, length, thickness, segments, -arc / 2, arc / 2, closedRing: arcDegrees >= 360f);
        return w.ToMesh("HalfPipe");
    }

    /// <summary>A round pipe along Z about the Z axis: inner wall facing the axis, outer wall and end rings when thick.</summary>
    public static Mesh Tube(float radius, float length, float thickness = 0.1f, int segments = 24)
    {
        CheckRound(segments, 1);
        var w = new MeshWriter();
        Channel(w, radius, length, thickness, segments, -MathF.PI, MathF.PI, closedRing: true);
        return w.ToMesh("Tube");
    }

    /// <summary>A wedge on the XZ plane rising along +Z: 0 high at z = −length/2, <paramref name="height"/> at z = +length/2.</summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        var w = new MeshWriter();
        float x = width / 2, z = length / 2;
        var slopeNormal = Vector3.Normalize(new Vector3(0, length, -height));
        w.FlatQuad(new(-x, 0, -z), new(x, 0, -z), new(x, height, z), new(-x, height, z), slopeNormal);
        w.FlatQuad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), -Vector3.UnitY);
        w.FlatQuad(new(-x, 0, z), new(x, 0, z), new(x, height, z), new(-x, height, z), Vector3.UnitZ);
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0, 0);
            int a = w.Vertex(new(side * x, 0, -z), n, new(0, 0));
            int b = w.Vertex(new(side * x, 0, z), n, new(1, 0));
            int c = w.Vertex(new(side * x, height, z), n, new(1, 1));
            w.Triangle(a, b, c);
        }
        return w.ToMesh("Ramp");
    }

    private static void Channel(MeshWriter w, float radius, float length, float thickness, int segments, float from, float to, bool closedRing)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be positive.");
        float outer = radius + MathF.Max(0, thickness);
        float z0 = -length / 2;
        Vector3 Dir(float u) => ChannelDirection(from, to, u);
        var uvScale = new Vector2(1, MathF.Max(1, length / (2 * radius)));
        w.Grid(segments, 1, (u, v) => { var d = Dir(u); return (d * radius + new Vector3(0, 0, z0 + v * length), -d); }, uvScale);
        if (thickness <= 0) return;
        w.Grid(segments, 1, (u, v) => { var d = Dir(u); return (d * outer + new Vector3(0, 0, z0 + v * length), d); }, uvScale);
        for (int end = 0; end < 2; end++)
        {
            float z = end == 0 ? z0 : -z0;
            var n = new Vector3(0, 0, end == 0 ? -1 : 1);
            w.Grid(segments, 1, (u, v) => { var d = Dir(u); return (d * (radius + v * (outer - radius)) + new Vector3(0, 0, z), n); }, Vector2.One);
        }
        if (closedRing) return;
        for (int lip = 0; lip < 2; lip++)
        {
            float u = lip;
            var d = Dir(u);
            // The lip faces along the arc, away from the channel.
            var tangent = new Vector3(MathF.Cos(from + (to - from) * u), MathF.Sin(from + (to - from) * u), 0) * (lip == 0 ? -1 : 1);
            w.FlatQuad(d * radius + new Vector3(0, 0, z0), d * outer + new Vector3(0, 0, z0), d * outer + new Vector3(0, 0, -z0), d * radius + new Vector3(0, 0, -z0), tangent);
        }
    }

    private static void Disc(MeshWriter w, Vector3 centre, Vector3 normal, float radius, int segments)
    {
        int c = w.Vertex(centre, normal, new Vector2(0.5f, 0.5f));
        int first = w.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var d = Around(i / (float)segments);
            w.Vertex(centre + d * radius, normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++) w.Triangle(c, first + i, first + i + 1);
    }

    private static Vector3 Around(float u)
    {
        float a = u * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private static Vector3 OnSphere(float u, float latitude)
    {
        var ring = Around(u) * MathF.Cos(latitude);
        return new Vector3(ring.X, MathF.Sin(latitude), ring.Z);
    }

    private static void CheckRound(int segments, int rings)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A round shape needs at least 3 segments.");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), "A round shape needs at least 1 ring.");
    }
}
