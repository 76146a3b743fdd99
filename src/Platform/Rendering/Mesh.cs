using System.Numerics;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Triangles in our left-handed space (+X right, +Y up, +Z forward), kept on the CPU so physics
/// and tests can read them; the renderer uploads a copy to the GPU the first time it draws them.
/// </summary>
/// <remarks>
/// Front faces are the ones whose normal is <c>cross(b − a, c − a)</c> for a triangle (a, b, c):
/// clockwise when seen from the front, the left-handed rule. Indices are split into sub-meshes,
/// one per material of the renderer that draws the mesh. After changing the arrays call
/// <see cref="MarkChanged"/> so the GPU copy is rebuilt. Main thread only.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Rgba[]? _colours;
    private int[] _indices = [];
    private SubMesh[] _subMeshes = [];

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Rgba[]? colours = null)
        : this(name)
    {
        SetData(vertices, normals, uvs, indices, colours);
    }

    public string Name { get; set; }

    public Vector3[] Vertices => _vertices;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;

    /// <summary>Per-vertex colours, or null when the mesh has none (drawn as white).</summary>
    public Rgba[]? Colours => _colours;

    /// <summary>Three indices per triangle, into <see cref="Vertices"/>.</summary>
    public int[] Indices => _indices;

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Axis-aligned box around the vertices, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// A sphere holding every vertex once the mesh is placed by <paramref name="world"/> (a world
    /// matrix of ours, row vectors): its centre and radius, for quick tests against a view or a light.
    /// </summary>
    public (Vector3 Centre, float Radius) WorldSphere(in Matrix4x4 world)
    {
        var centre = Vector3.Transform((BoundsMin + BoundsMax) * 0.5f, world);
        // The longest axis of the matrix bounds how far any vertex can be from the centre.
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return (centre, (BoundsMax - BoundsMin).Length() * 0.5f * scale);
    }

    /// <summary>Counts changes; the GPU copy is rebuilt when it differs from the uploaded one.</summary>
    public int Version { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    /// <summary>Replaces every array; one sub-mesh covers all indices unless <paramref name="subMeshes"/> says otherwise.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Rgba[]? colours = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (uvs.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {vertices.Length} vertices.", nameof(uvs));
        if (colours is not null && colours.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {colours.Length} colours for {vertices.Length} vertices.", nameof(colours));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {vertices.Length} vertices.", nameof(indices));
        subMeshes ??= indices.Length == 0 ? [] : [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
            if (s.Start < 0 || s.Count < 0 || s.Count % 3 != 0 || s.Start + s.Count > indices.Length)
                throw new ArgumentException($"Mesh '{Name}': sub-mesh {s} does not fit the {indices.Length} indices.", nameof(subMeshes));

        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _colours = colours;
        _indices = indices;
        _subMeshes = subMeshes;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: bounds are recomputed and the GPU copy rebuilt.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Sets each vertex normal to the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        MarkChanged();
    }

    private void RecalculateBounds()
    {
        if (_vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Frees the GPU copy now (it is made again if the mesh is drawn later).</summary>
    public void Release()
    {
        Gpu?.Dispose();
        Gpu = null;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
