/*
 * Splits a sphere cut into two sub-meshes into vertex-limited chunks, then puts the triangles back
 * together from each chunk's own vertices and compares them with the source, order included.
 */
using Quenby.Platform.Rendering;

namespace Quenby.Platform.Tests.Rendering;

public sealed class GpuMeshSplitTests
{
    [Theory]
    // vertex limit per chunk, expected chunks for a 24-segment sphere (625 vertices) in two sub-meshes
    [InlineData(65535, 2)]
    [InlineData(300, 4)]
    public void ChunksKeepEveryTriangleOfEachSubMeshWithinTheLimit(int limit, int expectedChunks)
    {
        var sphere = MeshBuilder.Sphere(1f, 24, 24);
        // Half the triangles, rounded down to a whole one: 15 indices (5 triangles) would give 15
        // / 6 * 3 = 6, two triangles.
        int half = sphere.Indices.Length / 6 * 3;
        sphere.SetData(sphere.Vertices, sphere.Normals, sphere.Uvs, sphere.Indices, null,
            [new SubMesh(0, half), new SubMesh(half, sphere.Indices.Length - half)]);

        var chunks = GpuMesh.Split(sphere, limit);

        Assert.Equal(expectedChunks, chunks.Count);
        var rebuilt = new List<int>[2] { new(), new() };
        foreach (var c in chunks)
        {
            Assert.True(c.Vertices.Length <= limit, $"chunk of {c.Vertices.Length} vertices");
            foreach (int i in c.Indices) rebuilt[c.SubMesh].Add(c.Vertices[i]);
        }
        Assert.Equal(sphere.Indices[..half], rebuilt[0]);
        Assert.Equal(sphere.Indices[half..], rebuilt[1]);
    }
}
