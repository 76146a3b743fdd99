using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Merges many meshes into one, so a level's static pieces draw in a few calls: vertices moved
/// into one space, sub-meshes merged where their materials look alike.
/// </summary>
public static class MeshCombiner
{
    /// <summary>A mesh to merge, where it goes (a row-vector matrix into the combined mesh's space) and its materials by sub-mesh.</summary>
    public readonly record struct Piece(Mesh Mesh, Matrix4x4 Placement, IReadOnlyList<Material> Materials);

    /// <summary>
    /// The merged mesh and its materials, one sub-mesh per distinct look, in the order first met.
    /// A piece with a mirroring placement keeps its faces outwards. With <paramref name="mergeAlike"/>
    /// false every sub-mesh of every piece stays a sub-mesh of its own, in order.
    /// </summary>
    public static (Mesh Mesh, Material[] Materials) Combine(IReadOnlyList<Piece> pieces, string name = "Combined", bool mergeAlike = true)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var looks = new List<Material>();
        var trianglesByLook = new List<List<int>>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Rgba>();
        bool anyColours = false;
        foreach (var piece in pieces) anyColours |= piece.Mesh.Colours is not null;

        foreach (var piece in pieces)
        {
            var mesh = piece.Mesh;
            int first = vertices.Count;
            var m = piece.Placement;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = m.GetDeterminant() < 0;
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[v], m));
                var n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(mesh.Uvs[v]);
                if (anyColours) colours.Add(mesh.Colours is { } c ? c[v] : Rgba.White);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = MaterialOf(piece.Materials, s);
                int look = mergeAlike ? looks.FindIndex(l => l.LooksLike(material)) : -1;
                if (look < 0)
                {
                    look = looks.Count;
                    looks.Add(material);
                    trianglesByLook.Add(new List<int>());
                }
                var into = trianglesByLook[look];
                var sub = mesh.SubMeshes[s];
                for (int i = sub.Start; i < sub.Start + sub.Count; i += 3)
                {
                    int a = first + mesh.Indices[i], b = first + mesh.Indices[i + 1], c = first + mesh.Indices[i + 2];
                    into.Add(a);
                    into.Add(mirrored ? c : b);
                    into.Add(mirrored ? b : c);
                }
            }
        }

        var indices = new int[trianglesByLook.Sum(t => t.Count)];
        var subMeshes = new SubMesh[trianglesByLook.Count];
        int start = 0;
        for (int l = 0; l < trianglesByLook.Count; l++)
        {
            trianglesByLook[l].CopyTo(indices, start);
            subMeshes[l] = new SubMesh(start, trianglesByLook[l].Count);
            start += trianglesByLook[l].Count;
        }
        var combined = new Mesh(name);
        combined.SetData(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices, anyColours ? colours.ToArray() : null, subMeshes);
        return (combined, looks.ToArray());
    }

    /// <summary>
    /// Merges every visible renderer under <paramref name="root"/> (itself included) into one new
    /// child object drawn in the root's space, and hides the originals. Colliders and other
    /// components of the originals are left alone. Returns the new object, or null when there was nothing to merge.
    /// </summary>
    public static GameObject? CombineChildren(GameObject root, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var worldToRoot);
        var pieces = new List<Piece>();
        var merged = new List<MeshRenderer>();
        foreach (var r in renderers)
        {
            if (!r.Visible || !r.IsActiveAndEnabled || r.Shape?.Mesh is not { TriangleCount: > 0 } mesh) continue;
            pieces.Add(new Piece(mesh, r.Transform.LocalToWorldMatrix * worldToRoot, r.Materials));
            merged.Add(r);
        }
        if (pieces.Count == 0) return null;
        var (combined, materials) = Combine(pieces, name);
        var o = new GameObject(name);
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.AddComponent<MeshShape>().Mesh = combined;
        o.AddComponent<MeshRenderer>().Materials = materials;
        foreach (var r in merged) r.Visible = false;
        return o;
    }

    private static Material MaterialOf(IReadOnlyList<Material> materials, int subMesh) =>
        materials.Count == 0 ? MeshRenderer.DefaultMaterial : materials[Math.Min(subMesh, materials.Count - 1)];
}
