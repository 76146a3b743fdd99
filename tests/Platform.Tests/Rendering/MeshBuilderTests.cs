using System.Numerics;
using Quenby.Platform.Rendering;

namespace Quenby.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>Volume by the divergence theorem: positive only when every face points outwards.</summary>
    private static float SignedVolume(Mesh m)
    {
        float v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
            v += Vector3.Dot(m.Vertices[m.Indices[i]], Vector3.Cross(m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]));
        return v / 6f;
    }

    public static TheoryData<string, MeshParameters, float> ClosedShapes => new()
    {
        // shape, parameters, exact volume (round shapes within the faceting error)
        { "Cube", new MeshParameters { Size = new Vector3(2, 3, 4) }, 24f },
        { "Sphere", new MeshParameters { Radius = 1.5f, Segments = 48, Rings = 24 }, 4f / 3f * MathF.PI * 1.5f * 1.5f * 1.5f },
        { "Cylinder", new MeshParameters { Radius = 1f, Height = 2f, Segments = 64 }, MathF.PI * 2f },
        { "Capsule", new MeshParameters { Radius = 0.5f, Height = 3f, Segments = 48, Rings = 24 }, MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
        { "Ramp", new MeshParameters { Width = 2, Length = 6, Height = 3 }, 18f },
        { "HalfPipe", new MeshParameters { Radius = 2, Length = 5, Thickness = 0.5f, Segments = 64 }, MathF.PI * (2.5f * 2.5f - 4f) / 2f * 5f },
        { "Tube", new MeshParameters { Radius = 1, Length = 3, Thickness = 0.25f, Segments = 64 }, MathF.PI * (1.5625f - 1f) * 3f },
        // A bend sweeps its cross-section along the arc of its centre line.
        { "Bend", new MeshParameters { Radius = 8, Arc = 90, Width = 6, Height = 1, Segments = 90 }, 8f * MathF.PI / 2f * 6f },
        { "Bend", new MeshParameters { Radius = 5, Arc = -120, Width = 0.2f, Height = 0.6f, Segments = 90 }, 5f * MathF.Tau / 3f * 0.12f },
        // Rising does not change it (a sheared sweep), nor going round more than once; rails add theirs.
        { "Bend", new MeshParameters { Radius = 8, Arc = 450, Width = 4, Height = 1, Segments = 300, Rise = 12, Rails = 3 }, 8f * MathF.PI * 2.5f * (4f + 2f * 0.12f) },
        // A bent half-pipe's cross-section is centred across its axis, so its volume is that section times the axis's arc.
        { "HalfPipe", new MeshParameters { Radius = 2, Thickness = 0.5f, Segments = 64, Bend = -90, BendRadius = 10 }, MathF.PI * (2.5f * 2.5f - 4f) / 2f * 10f * MathF.PI / 2f },
        // A coin is a disc with both faces sunk inside its rim.
        { "Coin", new MeshParameters { Radius = 1, Thickness = 0.2f, Segments = 64 }, MathF.PI * 0.2f - 2f * MathF.PI * 0.64f * 0.055f },
    };

    [Theory]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void ABendTurnsAboutACentreToTheSideItTurnsTo(float degrees)
    {
        const float radius = 6f, width = 2f;
        var bend = MeshBuilder.Bend(radius, degrees, width, 1f, 45);
        var centre = new Vector3(MathF.Sign(degrees) * radius, 0f, 0f);
        foreach (var v in bend.Vertices)
            Assert.InRange(Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(centre.X, centre.Z)), radius - width / 2f - 1e-3f, radius + width / 2f + 1e-3f);
        // Its top surface starts square across +Z at the origin and ends turned by the angle, at the same radius.
        Assert.Contains(bend.Vertices, v => Vector3.Distance(v, new Vector3(-width / 2f, 0f, 0f)) < 1e-4f);
        Assert.All(bend.Vertices, v => Assert.InRange(v.Y, -1f - 1e-4f, 1e-4f));
        float end = degrees * MathF.PI / 180f;
        var last = centre - radius * MathF.Sign(degrees) * new Vector3(MathF.Cos(end), 0f, -MathF.Sin(end));
        Assert.Contains(bend.Vertices, v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(last.X, last.Z)) < 1.01f * width / 2f && v.Y > -0.01f);
    }

    [Fact]
    public void ABendRisesAlongItAndLeansEasedInAtItsEnds()
    {
        const float rise = 3f, roll = 20f;
        var bend = MeshBuilder.Bend(10f, 90f, 4f, 1f, 90, rise, roll, ease: 0.25f, rails: 3);
        // The rails are the second part.
        Assert.Equal(2, bend.SubMeshCount);
        var floor = bend.SubMeshes[0];
        var road = bend.Indices.Skip(floor.Start).Take(floor.Count).Select(i => bend.Vertices[i]).ToList();
        // At the start: level with the origin, no lean; at the middle: half the rise, leaning the full roll.
        float Edge(float angle, float side)
        {
            var (s, c) = MathF.SinCos(angle);
            var at = new Vector2(10f, 0f) - (10f - side) * new Vector2(c, -s);
            return road.Where(v => Vector2.Distance(new Vector2(v.X, v.Z), at) < 0.05f).Max(v => v.Y);
        }
        Assert.Equal(0f, Edge(0f, 2f), 3);
        Assert.Equal(0f, Edge(0f, -2f), 3);
        float quarter = MathF.PI / 4f, lean = roll * MathF.PI / 180f;
        // Leaning, each edge comes in a little across the ground as it goes up or down.
        Assert.Equal(rise / 2f + 2f * MathF.Sin(lean), Edge(quarter, 2f * MathF.Cos(lean)), 2);
        Assert.Equal(rise / 2f - 2f * MathF.Sin(lean), Edge(quarter, -2f * MathF.Cos(lean)), 2);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceOutwardsAndEncloseTheirVolume(string shape, MeshParameters p, float volume)
    {
        var mesh = MeshBuilder.Build(shape, p);
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.02f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"{shape}: triangle {i / 3} disagrees with its normals");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    // texture coordinate -> direction from the centre: a picture wraps as an equirectangular panorama
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]   // middle column faces +Z
    [InlineData(0.75f, 0.5f, 1f, 0f, 0f)]  // u grows toward +X
    [InlineData(0.25f, 0.5f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0f)]     // the top row is the north pole
    [InlineData(0.5f, 1f, 0f, -1f, 0f)]
    public void SphereWrapsAPictureAsAPanorama(float u, float v, float x, float y, float z)
    {
        var sphere = MeshBuilder.Sphere(0.5f, 32, 16);
        int found = -1;
        for (int i = 0; i < sphere.VertexCount && found < 0; i++)
            if (Vector2.Distance(sphere.Uvs[i], new Vector2(u, v)) < 1e-4f) found = i;
        Assert.True(found >= 0, $"no vertex at ({u}, {v})");
        var direction = Vector3.Normalize(sphere.Vertices[found]);
        Assert.Equal(x, direction.X, 3);
        Assert.Equal(y, direction.Y, 3);
        Assert.Equal(z, direction.Z, 3);
    }

    [Theory]
    // segments, thickness, vertices, triangles: inner wall alone, or a solid with outer wall, two ends and two lips
    [InlineData(8, 0f, 18, 16)]
    [InlineData(8, 0.2f, 80, 68)]
    [InlineData(24, 0.2f, 208, 196)]
    public void HalfPipeCounts(int segments, float thickness, int vertices, int triangles)
    {
        var pipe = MeshBuilder.HalfPipe(2f, 4f, thickness, segments);
        Assert.Equal(vertices, pipe.VertexCount);
        Assert.Equal(triangles, pipe.TriangleCount);
    }

    [Fact]
    public void HalfPipeInnerWallFacesTheAxisAndHangsBelowIt()
    {
        const float radius = 2f;
        var pipe = MeshBuilder.HalfPipe(radius, 4f, 0f, 16);
        Assert.Equal(-radius, pipe.BoundsMin.Y, 4);
        Assert.Equal(0f, pipe.BoundsMax.Y, 4);
        for (int v = 0; v < pipe.VertexCount; v++)
        {
            var p = pipe.Vertices[v];
            var towardAxis = new Vector3(-p.X, -p.Y, 0);
            Assert.Equal(radius, new Vector2(p.X, p.Y).Length(), 4);
            Assert.True(Vector3.Dot(pipe.Normals[v], towardAxis) > 0.99f * radius, $"vertex {v} does not face the axis");
        }
    }

    [Fact]
    public void RampRisesAlongForward()
    {
        var ramp = MeshBuilder.Ramp(2, 6, 3);
        float highestAtBack = ramp.Vertices.Where(v => v.Z < 0).Max(v => v.Y);
        float highestAtFront = ramp.Vertices.Where(v => v.Z > 0).Max(v => v.Y);
        Assert.Equal(0f, highestAtBack, 4);
        Assert.Equal(3f, highestAtFront, 4);
    }

    [Fact]
    public void SharedMeshesAreOnePerShapeAndParameters()
    {
        var p = new MeshParameters { Radius = 3, Length = 9 };
        Assert.Same(MeshBuilder.Shared("HalfPipe", p), MeshBuilder.Shared("halfpipe", p with { }));
        Assert.NotSame(MeshBuilder.Shared("HalfPipe", p), MeshBuilder.Shared("HalfPipe", p with { Length = 10 }));
        var error = Assert.Throws<ArgumentException>(() => MeshBuilder.Build("Donut"));
        Assert.Contains("HalfPipe", error.Message);
    }

    [Fact]
    public void SetDataRejectsIndicesOutsideTheVertices()
    {
        var mesh = new Mesh("bad");
        var error = Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1, 3]));
        Assert.Contains("index 3", error.Message);
    }
}
