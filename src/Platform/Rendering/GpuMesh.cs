using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/> in raylib's space: one raylib mesh per run of at most
/// 65,535 vertices (raylib indexes with 16 bits), each drawing part of one sub-mesh.
/// </summary>
internal sealed unsafe class GpuMesh : GpuResource
{
    private const int MaxVertices = ushort.MaxValue;
    private readonly Mesh _owner;
    private readonly List<Part> _parts = new();

    private GpuMesh(Mesh owner)
    {
        _owner = owner;
        Version = owner.Version;
    }

    public int Version { get; }

    public int PartCount => _parts.Count;

    public ref readonly Raylib_cs.Mesh PartMesh(int i) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parts)[i].Handle;

    public int PartSubMesh(int i) => _parts[i].SubMesh;

    /// <summary>The up-to-date GPU copy of <paramref name="mesh"/>, made or remade as needed.</summary>
    public static GpuMesh For(Mesh mesh)
    {
        var gpu = mesh.Gpu;
        if (gpu is not null && gpu.Version == mesh.Version) return gpu;
        gpu?.Dispose();
        gpu = new GpuMesh(mesh);
        gpu.Upload();
        mesh.Gpu = gpu;
        return gpu;
    }

    /// <summary>
    /// A run of one sub-mesh small enough for raylib: the mesh's vertices it uses (in order of
    /// first use) and its triangles indexing into that list.
    /// </summary>
    internal readonly record struct Chunk(int SubMesh, int[] Vertices, int[] Indices);

    /// <summary>Cuts each sub-mesh into chunks of at most <paramref name="maxVertices"/> vertices, keeping triangles whole.</summary>
    internal static List<Chunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var chunks = new List<Chunk>();
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var indices = new List<int>();
        void Flush(int subMesh)
        {
            if (indices.Count == 0) return;
            chunks.Add(new Chunk(subMesh, used.ToArray(), indices.ToArray()));
            foreach (int v in used) map[v] = -1;
            used.Clear();
            indices.Clear();
        }
        var subMeshes = mesh.SubMeshes;
        for (int s = 0; s < subMeshes.Count; s++)
        {
            var sub = subMeshes[s];
            for (int t = sub.Start; t < sub.Start + sub.Count; t += 3)
            {
                if (used.Count + 3 > maxVertices) Flush(s);
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Indices[t + k];
                    if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                    indices.Add(map[v]);
                }
            }
            Flush(s);
        }
        return chunks;
    }

    private void Upload()
    {
        foreach (var chunk in Split(_owner)) UploadChunk(chunk);
    }

    private void UploadChunk(Chunk chunk)
    {
        var mesh = _owner;
        var used = chunk.Vertices;
        int n = used.Length;
        int indexCount = chunk.Indices.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = indexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        var colours = mesh.Colours;
        if (colours is not null) m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            var p = RaylibSpace.Point(mesh.Vertices[v]);
            var nn = RaylibSpace.Direction(mesh.Normals[v]);
            var uv = mesh.Uvs[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (colours is not null)
            {
                var c = colours[v];
                m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
            }
        }
        var theirs = new int[indexCount];
        RaylibSpace.Indices(chunk.Indices, theirs);
        for (int i = 0; i < theirs.Length; i++) m.Indices[i] = (ushort)theirs[i];
        Raylib.UploadMesh(ref m, false);
        _parts.Add(new Part(m, chunk.SubMesh));
    }

    protected override void Free()
    {
        // UnloadMesh frees the GPU buffers and the arrays made with MemAlloc.
        foreach (var p in _parts) Raylib.UnloadMesh(p.Handle);
        _parts.Clear();
        if (ReferenceEquals(_owner.Gpu, this)) _owner.Gpu = null;
    }

    private struct Part(Raylib_cs.Mesh handle, int subMesh)
    {
        public Raylib_cs.Mesh Handle = handle;
        public readonly int SubMesh = subMesh;
    }
}
