using System.Numerics;
using Quenby.Platform.Logging;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The sun's shadows for one view. As a depth map: each frame the shadow casters in a square
/// area ahead of the camera are drawn, depth only, as the sun sees them, and the lit shader then
/// compares every surface with that depth. As blobs: the few small casters nearest that area
/// are handed to the lit shader as spheres, each darkening what lies behind it from the sun.
/// </summary>
/// <remarks>Vectors here are in raylib's space. Main thread only, inside a drawing frame.</remarks>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>Most blobs the lit shader takes.</summary>
    public const int MaxBlobs = 8;

    /// <summary>Largest bounding radius of a blob caster: bigger things (floors, rails) cast none.</summary>
    public const float BlobCasterRadius = 1.5f;

    private const float DepthReach = 60f;

    /// <summary>The map is split into this many cells each way; the lit shader looks up only cells a caster reaches.</summary>
    public const int CellsAcross = 16;

    /// <summary>Bits of the cells a caster reaches, 32 to a word, row by row.</summary>
    private readonly int[] _cells = new int[CellsAcross * CellsAcross / 32];
    private uint _framebuffer;
    private Texture2D _depth;
    private Raylib_cs.Material _depthMaterial;
    private bool _loaded;
    private bool _failed;
    private int _resolution;
    private readonly Vector4[] _blobs = new Vector4[MaxBlobs];
    private readonly float[] _blobDistance = new float[MaxBlobs];

    /// <summary>Sun's view and projection of the last map, as the shader multiplies (column vectors).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>World units one texel of the map covers.</summary>
    public float TexelSize { get; private set; }

    /// <summary>The depth texture of the last map (id 0 when there is none).</summary>
    public Texture2D DepthTexture => _depth;

    /// <summary>Whether a map was drawn this frame.</summary>
    public bool HasMap { get; private set; }

    /// <summary>
    /// The cells of the last map that a caster reaches, as bits (cell x + y × <see cref="CellsAcross"/>,
    /// 32 to an int): elsewhere the map holds nothing to look up, and the lit shader does not.
    /// </summary>
    public int[] Cells => _cells;

    /// <summary>Casters drawn into the last map.</summary>
    public int CasterCount { get; private set; }

    /// <summary>Blob casters found by the last <see cref="FindBlobs"/>, nearest first; <see cref="Blobs"/> holds their spheres.</summary>
    public int BlobCount { get; private set; }

    public Vector4[] Blobs => _blobs;

    /// <summary>Where the shadowed area is centred for a camera: ahead of it along its view.</summary>
    public static Vector3 Focus(Vector3 eye, Vector3 forward, float distance) => eye + forward * (distance * 0.75f);

    /// <summary>
    /// Draws the depth map of <paramref name="renderers"/> around <paramref name="focus"/> as the sun
    /// shining along <paramref name="lightDirection"/> sees them. False when this GPU has no depth
    /// texture for it (logged once); then there are no map shadows.
    /// </summary>
    public bool DrawMap(IReadOnlyList<MeshRenderer> renderers, Vector3 focus, Vector3 lightDirection, float radius, int resolution)
    {
        if (!Begin(focus, lightDirection, radius, resolution)) return false;
        int casters = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!Casts(renderer, out var mesh)) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var (centre, size) = mesh.WorldSphere(world);
            if (!Reaches(RaylibSpace.Point(centre), size)) continue;
            var gpu = GpuMesh.For(mesh);
            var matrix = RaylibSpace.WorldMatrix(world);
            for (int p = 0; p < gpu.PartCount; p++)
            {
                if (renderer.MaterialFor(gpu.PartSubMesh(p)).Transparent) continue;
                Caster(gpu.PartMesh(p), matrix);
            }
            casters++;
        }
        End();
        CasterCount = casters;
        return true;
    }

    private Matrix4x4 _lightView;
    private float _radius;
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;

    /// <summary>
    /// Starts a depth map around <paramref name="focus"/> (raylib space) as the sun shining along
    /// <paramref name="lightDirection"/> sees it; draw the casters with <see cref="Caster"/>, then
    /// <see cref="End"/>. False when this GPU has no depth texture for it (logged once).
    /// </summary>
    public bool Begin(Vector3 focus, Vector3 lightDirection, float radius, int resolution)
    {
        HasMap = false;
        if (!EnsureLoaded(resolution)) return false;
        var (view, projection) = LightMatrices(focus, lightDirection, radius, _resolution);
        LightViewProjection = Matrix4x4.Transpose(view * projection);
        TexelSize = 2f * radius / _resolution;
        _lightView = Matrix4x4.Transpose(view);
        _radius = radius;
        Array.Clear(_cells);
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _resolution, _resolution);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(_lightView);
        Rlgl.EnableDepthTest();
        // Open shapes (a pipe's inner wall, a plane) cast from either side.
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    /// <summary>
    /// Whether a sphere (raylib space) reaches into the area of the map begun last; when it does,
    /// the cells it covers (as the sun sees it, so every cell its shadow falls in) are marked.
    /// </summary>
    public bool Reaches(Vector3 centre, float size)
    {
        var c = RaylibSpace.ApplyRaylibMatrix(_lightView, centre);
        if (!(MathF.Abs(c.X) <= _radius + size && MathF.Abs(c.Y) <= _radius + size && c.Z <= size && c.Z >= -2f * DepthReach - size)) return false;
        Mark(_cells, c.X / _radius, c.Y / _radius, (size + 3f * TexelSize) / _radius);
        return true;
    }

    /// <summary>Marks the cells of a square of half-size <paramref name="half"/> about (x, y), all three in the map's −1 to 1 across.</summary>
    internal static void Mark(int[] cells, float x, float y, float half)
    {
        int Cell(float v) => Math.Clamp((int)MathF.Floor((v * 0.5f + 0.5f) * CellsAcross), 0, CellsAcross - 1);
        int x0 = Cell(x - half), x1 = Cell(x + half), y0 = Cell(y - half), y1 = Cell(y + half);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int bit = cy * CellsAcross + cx;
                cells[bit >> 5] |= 1 << (bit & 31);
            }
    }

    /// <summary>Draws one mesh (raylib's, with a world matrix in raylib's layout) into the map begun last.</summary>
    public void Caster(in Raylib_cs.Mesh mesh, in Matrix4x4 matrix) => Raylib.DrawMesh(mesh, _depthMaterial, matrix);

    /// <summary>Ends the map and puts back the window's view.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        HasMap = true;
    }

    /// <summary>
    /// Finds the casters of at most <see cref="BlobCasterRadius"/> nearest to <paramref name="focus"/>
    /// within <paramref name="radius"/> of it, as spheres in raylib's space.
    /// </summary>
    public void FindBlobs(IReadOnlyList<MeshRenderer> renderers, Vector3 focus, float radius)
    {
        int count = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!Casts(renderer, out var mesh)) continue;
            var (centre, size) = mesh.WorldSphere(renderer.Transform.LocalToWorldMatrix);
            if (size > BlobCasterRadius) continue;
            var at = RaylibSpace.Point(centre);
            float d = Vector3.Distance(at, focus);
            if (d <= radius) KeepNearest(_blobs, _blobDistance, ref count, new Vector4(at, size), d);
        }
        BlobCount = count;
    }

    /// <summary>
    /// Puts a caster's sphere into the list of the nearest, kept nearest first, when it is among the
    /// nearest <see cref="MaxBlobs"/>; the blob is a little smaller than the sphere around the caster.
    /// </summary>
    internal static void KeepNearest(Vector4[] spheres, float[] distances, ref int count, Vector4 sphere, float distance)
    {
        int at;
        if (count < MaxBlobs) at = count++;
        else if (distance < distances[MaxBlobs - 1]) at = MaxBlobs - 1;
        else return;
        while (at > 0 && distances[at - 1] > distance)
        {
            distances[at] = distances[at - 1];
            spheres[at] = spheres[at - 1];
            at--;
        }
        distances[at] = distance;
        spheres[at] = sphere with { W = sphere.W * 0.8f };
    }

    private static bool Casts(MeshRenderer renderer, out Mesh mesh)
    {
        mesh = null!;
        if (!renderer.Visible || !renderer.CastShadows) return false;
        var m = renderer.Shape?.Mesh;
        if (m is null || m.TriangleCount == 0) return false;
        mesh = m;
        return true;
    }

    /// <summary>
    /// The sun's view and orthographic projection (row vectors, raylib space) of a square of
    /// 2 × <paramref name="radius"/> around <paramref name="focus"/>, its centre moved onto whole
    /// texels so the edges of shadows stand still while the view slides.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) LightMatrices(Vector3 focus, Vector3 lightDirection, float radius, int resolution)
    {
        var forward = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        float texel = 2f * radius / resolution;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        float z = Vector3.Dot(focus, forward);
        var centre = right * x + up * y + forward * z;
        var view = Matrix4x4.CreateLookAt(centre - forward * DepthReach, centre, up);
        float near = 0f, far = 2f * DepthReach;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return (view, projection);
    }

    private bool EnsureLoaded(int resolution)
    {
        if (_failed) return false;
        if (_loaded && resolution == _resolution) return true;
        if (_loaded) Free();
        _resolution = resolution;
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(resolution, resolution, false),
            Width = resolution,
            Height = resolution,
            Mipmaps = 1,
            Format = (PixelFormat)19,
        };
        if (_framebuffer != 0 && _depth.Id != 0)
        {
            // The lit shader reads the map four texels at a time; at its edges those stay on it.
            Rlgl.TextureParameters(_depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(_depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.FramebufferAttach(_framebuffer, _depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (_framebuffer == 0 || _depth.Id == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Log.Error("This GPU has no depth texture to draw shadows into; the sun casts no shadows.");
            Free();
            _failed = true;
            return false;
        }
        _depthMaterial = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (Raylib.IsShaderValid(shader)) _depthMaterial.Shader = shader;
        _loaded = true;
        return true;
    }

    private void Free()
    {
        if (_depth.Id != 0) Rlgl.UnloadTexture(_depth.Id);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _depth = default;
        _framebuffer = 0;
        // The material's only texture is raylib's own white one, which UnloadMaterial leaves alone.
        if (_loaded) Raylib.UnloadMaterial(_depthMaterial);
        _loaded = false;
    }

    public void Dispose() => Free();
}
