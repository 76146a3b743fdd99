using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Gives the <see cref="MeshCollider"/> of its object the triangles of the object's
/// <see cref="MeshShape"/>, so a ramp or a pipe in a level template collides with exactly the
/// surface it shows without repeating its vertices in the file. A shape that is a solid made of
/// convex pieces (a thick pipe, a ramp) collides as those pieces, which cost the physics world far less.
/// </summary>
public sealed class ShapeCollider : Component
{
    protected override void OnCreate()
    {
        var shape = GetComponent<MeshShape>();
        var mesh = shape?.Mesh;
        var collider = GetComponent<MeshCollider>();
        if (mesh is null || collider is null)
        {
            Log.Error($"\"{GameObject.Name}\" has a ShapeCollider without a MeshShape and a MeshCollider; it does not collide.");
            return;
        }
        collider.SetMesh(mesh.Vertices, mesh.Indices);
        collider.ConvexPieces = shape!.ConvexPieces;
    }
}
