using System.Numerics;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Grows the arrays of a mesh while a builder walks its surface. Triangles are oriented by the
/// normals of their vertices, so a builder only has to say which way each surface faces.
/// Vertices take the colour in <see cref="Paint"/>; the mesh has vertex colours once any is painted.
/// </summary>
public sealed class MeshWriter
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Rgba> _colours = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;
    private bool _painted;
    private Rgba _paint = Rgba.White;

    public int VertexCount => _vertices.Count;

    /// <summary>The colour of the vertices added from now on.</summary>
    public Rgba Paint
    {
        get => _paint;
        set
        {
            _paint = value;
            _painted = true;
        }
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        _colours.Add(_paint);
        return _vertices.Count - 1;
    }

    /// <summary>Ends the current sub-mesh: triangles added from now on go into the next one (for another material).</summary>
    public void NextSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
    }

    /// <summary>Adds a triangle, wound so its face normal agrees with its vertex normals; drops slivers of no area.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var wanted = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, wanted) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad with its own four vertices facing <paramref name="normal"/>.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i0 = Vertex(a, normal, new Vector2(0, 0));
        int i1 = Vertex(b, normal, new Vector2(1, 0));
        int i2 = Vertex(c, normal, new Vector2(1, 1));
        int i3 = Vertex(d, normal, new Vector2(0, 1));
        Quad(i0, i1, i2, i3);
    }

    /// <summary>A grid of (columns + 1) × (rows + 1) vertices from a surface function, joined into quads.</summary>
    public void Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface, Vector2 uvScale)
    {
        int start = VertexCount;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                float u = c / (float)columns, v = r / (float)rows;
                var (p, n) = surface(u, v);
                Vertex(p, n, new Vector2(u * uvScale.X, v * uvScale.Y));
            }
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = start + r * stride + c;
                Quad(i, i + 1, i + stride + 1, i + stride);
            }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        SubMesh[]? subMeshes = null;
        if (_subMeshes.Count > 0) subMeshes = [.. _subMeshes, new SubMesh(_subMeshStart, _indices.Count - _subMeshStart)];
        mesh.SetData(_vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _painted ? _colours.ToArray() : null, subMeshes);
        return mesh;
    }
}
