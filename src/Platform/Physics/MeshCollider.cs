using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

/// <summary>
/// A triangle mesh for concave static or kinematic geometry (floors, ramps, pipes). Three
/// indices make a triangle; its solid side is the one from which a, b, c run clockwise
/// (normal = (b − a) × (c − a)), the usual front face of our left-handed content. A ball meets
/// the front side only, and rolls over the inner edges without bumping.
/// </summary>
/// <remarks>
/// Where the mesh is a solid that is known as a union of convex pieces (a thick pipe's wall is one
/// piece per segment), <see cref="ConvexPieces"/> makes the collider of those instead: the same
/// surfaces, tested as a few convex shapes rather than hundreds of triangles, each of which the
/// physics world tracks on its own. Not for dynamic bodies: a triangle mesh has no volume, hence no mass.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private Vector3[][]? _pieces;

    /// <summary>Vertex positions in object space; the array is taken as given.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Invalidate();
        }
    }

    /// <summary>Triangle indices into <see cref="Vertices"/>, three per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            Invalidate();
        }
    }

    /// <summary>Sets both arrays at once (the collider is rebuilt once).</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        Invalidate();
    }

    /// <summary>
    /// Convex solids, each given by its corner points in object space, that together make the
    /// solid the triangles bound; when set, the collider is made of them and the triangles are not
    /// used. The arrays are taken as given. Null (the default): the triangles.
    /// </summary>
    public Vector3[][]? ConvexPieces
    {
        get => _pieces;
        set
        {
            _pieces = value;
            Invalidate();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        if (_pieces is { } pieces)
        {
            foreach (var piece in pieces)
            {
                if (piece.Length < 4) continue;
                var corners = new JVector[piece.Length];
                for (int i = 0; i < corners.Length; i++) corners[i] = frame.ToBody(piece[i] + Center);
                shapes.Add(new ConvexPieceShape(corners));
            }
            return;
        }
        if (_indices.Length < 3 || _vertices.Length < 3) return;
        if (_indices.Length % 3 != 0)
            throw new InvalidOperationException($"{this}: the mesh has {_indices.Length} indices, which is not a multiple of 3.");
        var baked = new Vector3[_vertices.Length];
        for (int i = 0; i < baked.Length; i++) baked[i] = frame.ToBody(_vertices[i] + Center);
        foreach (int index in _indices)
            if ((uint)index >= (uint)baked.Length)
                throw new InvalidOperationException($"{this}: mesh index {index} is outside its {baked.Length} vertices.");
        // Degenerate triangles (slivers of exported meshes) carry no surface; they are skipped.
        var mesh = TriangleMesh.Create<Vector3>(baked, _indices, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
