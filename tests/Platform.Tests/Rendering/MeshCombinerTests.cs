/*
 * Combines three cubes under a displaced root into one mesh and checks its place, its material
 * groups and its facing. The pieces share one cube mesh and differ in offset, scale and material,
 * so each difference in the result comes from the piece's transform or look.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

public sealed class MeshCombinerTests
{
    [Fact]
    public void CombiningChildrenKeepsWorldPlacesAndMergesLookAlikeMaterials()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("level");
        root.Transform.Position = new Vector3(10, 0, 0);
        var red = new Material { Name = "red", Colour = Rgba.Red };
        var alsoRed = new Material { Name = "red copy", Colour = Rgba.Red };
        var blue = new Material { Name = "blue", Colour = Rgba.Blue };
        var cube = MeshBuilder.Cube(Vector3.One);
        GameObject Add(Vector3 local, Material m, Vector3 scale)
        {
            var o = new GameObject("piece");
            // Parented without keeping the world place, so the offsets set next are measured from
            // the root.
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = local;
            o.Transform.LocalScale = scale;
            o.AddComponent<MeshShape>().Mesh = cube;
            o.AddComponent<MeshRenderer>().Material = m;
            return o;
        }
        var a = Add(new Vector3(0, 0, 5), red, Vector3.One);
        Add(new Vector3(3, 0, 0), alsoRed, Vector3.One);
        // A mirrored piece must still face outwards.
        Add(new Vector3(-3, 0, 0), blue, new Vector3(-1, 1, 1));

        var combined = MeshCombiner.CombineChildren(root);

        Assert.NotNull(combined);
        var mesh = combined!.GetComponent<MeshShape>()!.Mesh!;
        var renderer = combined.GetComponent<MeshRenderer>()!;
        // Red and its copy differ in name but look the same, so they share a sub-mesh; blue has
        // the other.
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(2, renderer.Materials.Length);
        // A cube is 12 triangles, 36 indices, and merging drops none.
        Assert.Equal(36 * 3, mesh.Indices.Length);
        // The source pieces are hidden, or they would be drawn again over the combined mesh.
        Assert.False(a.GetComponent<MeshRenderer>()!.Visible);
        // Vertices are in the root's space: the first cube's corners sit around z = 5.
        Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, new Vector3(0.5f, 0.5f, 5.5f)) < 1e-4f);
        // The furthest cube ends at 3 + 0.5 = 3.5; with the root's 10 wrongly added it would reach
        // 13.5.
        Assert.DoesNotContain(mesh.Vertices, v => v.X > 4f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var p0 = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - p0, mesh.Vertices[mesh.Indices[i + 2]] - p0);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0, $"triangle {i / 3} faces the wrong way");
        }
    }

    [Fact]
    public void NothingToCombineGivesNull()
    {
        using var host = new HeadlessHost();
        Assert.Null(MeshCombiner.CombineChildren(new GameObject("empty")));
    }
}
