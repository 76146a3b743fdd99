using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Merges the static meshes of its subtree into one mesh on its own object before the first
/// frame, one sub-mesh per source with that source's material, and deactivates the sources. The
/// merged vertices are in world space, so the object is expected at the origin without rotation or scale.
/// </summary>
public sealed class CombineMesh : Component
{
    protected override void OnFirstFrame()
    {
        var holders = new List<MeshShape>();
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(holders);
        GameObject.GetComponentsInChildren(renderers);
        if (holders.Count != renderers.Count)
            throw new InvalidDataException($"{GameObject.Name}: {holders.Count} meshes and {renderers.Count} renderers to combine; each mesh needs its renderer.");

        var pieces = new List<MeshCombiner.Piece>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var holder = holders[i];
            var mesh = holder.Mesh ?? throw new InvalidDataException($"{holder.GameObject.Name}: a mesh holder without a mesh under {GameObject.Name}.");
            pieces.Add(new MeshCombiner.Piece(mesh, holder.Transform.LocalToWorldMatrix, [renderers[i].MaterialFor(0)]));
            holder.GameObject.SetActive(false);
        }

        var (combined, materials) = MeshCombiner.Combine(pieces, GameObject.Name, mergeAlike: false);
        (GetComponent<MeshShape>() ?? AddComponent<MeshShape>()).Mesh = combined;
        (GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>()).Materials = materials;
        GameObject.SetActive(true);
    }
}
