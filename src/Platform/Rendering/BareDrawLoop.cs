/*
 * Draws a copied scene with plain raylib calls, one draw per mesh part in list order. The
 * constructor loads the lit shader, uploads the uniforms that stay fixed and calls SetScene, which
 * flattens the renderers into lists sharing one index per part. DrawFrame reads those lists and
 * not the renderers, so a change in the scene shows only once SetWorldMatrix, SetCamera or
 * SetScene has copied it in. Within a frame the shadow map is filled or the blobs are chosen
 * first, then the parts are drawn with the one shared material. The raylib window must be open
 * from construction until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The reference a benchmark measures the <see cref="SceneRenderer"/> against: the same GPU meshes
/// drawn by a hand-written raylib loop with the renderer's lit shader, every part of every mesh
/// every frame, with matrices kept in an array and one material whose colour, picture and shading
/// change per part, and the same shadows: the sun's depth map of the casters in its area, or the
/// blobs of the nearest small ones. Not for game code.
/// </summary>
public sealed unsafe class BareDrawLoop : IDisposable
{
    /// <summary>
    /// This list and the six after it run in parallel: index p is the same part in each, so an
    /// entry added to one must be added to all.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> _meshes = new();
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<Color> _colours = new();
    private readonly List<Texture2D> _textures = new();
    private readonly List<Vector2> _shading = new();
    private readonly List<bool> _casts = new();
    private readonly List<Vector4> _spheres = new();
    /// <summary>
    /// Indexed by renderer, not by part: the index of the renderer's first part. A renderer without
    /// triangles still gets an entry, so the caller's indices stay valid in SetWorldMatrix.
    /// </summary>
    private readonly List<int> _firstPart = new();
    private readonly List<Mesh> _sceneMeshes = new();
    /// <summary>
    /// The field is read-only, but Maps is a pointer, so DrawFrame can still change the colour and
    /// textures behind it before each draw.
    /// </summary>
    private readonly Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private readonly ShadowPass _shadows = new();
    /// <summary>
    /// Filled from the start by NearestBlobs each frame; entries from its returned count onwards
    /// may be left from earlier frames and are not uploaded.
    /// </summary>
    private readonly Vector4[] _blobFound = new Vector4[ShadowPass.MaxBlobs];
    private readonly float[] _blobDistance = new float[ShadowPass.MaxBlobs];
    private readonly int _worldScale, _glow, _shadowMode, _shadowMatrix, _shadowOffset, _shadowCells, _blobs, _blobCount;
    private Vector3 _lightDirection;
    private Camera3D _camera;
    private Color _background;

    /// <summary>Takes the meshes, world matrices and materials of <paramref name="renderers"/> as they are now.</summary>
    public BareDrawLoop(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[0].Texture;
        _material.Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var s = _material.Shader;
        int Loc(string name) => Raylib.GetShaderLocation(s, name);
        // DrawMesh binds the texture of material map 1 to the sampler at this location, so putting
        // the depth texture in Maps[1] is enough to hand it to the shader.
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("shadowMap");
        Raylib.SetShaderValue(s, Loc("tiling"), Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, Loc("lit"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("useVertexColours"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("specular"), 0.25f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("shininess"), 32f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("lightColour"), Vector3.One, ShaderUniformDataType.Vec3);
        // Without a running engine a fresh RenderWorld supplies its initial values. Ambient,
        // ground, fog and shadow strength are read only here; SetScene does not refresh them.
        var world = Runtime.Engine.CurrentOrNull is { } engine ? RenderWorld.Of(engine) : new RenderWorld();
        Raylib.SetShaderValue(s, Loc("ambientColour"), new Vector3(world.Ambient.R, world.Ambient.G, world.Ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("groundColour"), new Vector3(world.GroundColour.R, world.GroundColour.G, world.GroundColour.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("fogColour"), new Vector3(world.FogColour.R, world.FogColour.G, world.FogColour.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("fogDensity"), world.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("shadowStrength"), world.ShadowStrength, ShaderUniformDataType.Float);
        _worldScale = Loc("worldScale");
        _glow = Loc("glow");
        _shadowMode = Loc("shadowMode");
        _shadowMatrix = Loc("lightViewProjection");
        _shadowOffset = Loc("shadowNormalOffset");
        _shadowCells = Loc("shadowCells");
        _blobs = Loc("blobs");
        _blobCount = Loc("blobCount");
        Shadows = world.Shadows;
        ShadowDistance = world.ShadowDistance;
        ShadowResolution = world.ShadowResolution;
        SetScene(renderers, camera);
    }

    /// <summary>How the loop draws the sun's shadows (as the scene's settings were when it was made, unless set).</summary>
    public ShadowMode Shadows { get; set; }

    /// <summary>
    /// Read anew each frame: it places the shadow focus, is passed to the map pass and is the
    /// farthest a blob caster's centre may lie from that focus.
    /// </summary>
    public float ShadowDistance { get; set; }

    /// <summary>
    /// Used in Map mode only; a new value takes effect at the next DrawFrame.
    /// </summary>
    public int ShadowResolution { get; set; }

    /// <summary>Parts drawn each frame: every part of every mesh (one draw call each), not counting the shadow map's.</summary>
    public int DrawCalls => _meshes.Count;

    /// <summary>Takes the renderers' meshes, matrices and materials again, and the camera's view.</summary>
    public void SetScene(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        _meshes.Clear();
        _matrices.Clear();
        _colours.Clear();
        _textures.Clear();
        _shading.Clear();
        _casts.Clear();
        _spheres.Clear();
        _firstPart.Clear();
        _sceneMeshes.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Shape?.Mesh ?? throw new ArgumentException($"Renderer {i} has no mesh.", nameof(renderers));
            _firstPart.Add(_meshes.Count);
            _sceneMeshes.Add(mesh);
            if (mesh.TriangleCount == 0) continue;
            var gpu = GpuMesh.For(mesh);
            var matrix = RaylibSpace.WorldMatrix(r.Transform.LocalToWorldMatrix);
            for (int p = 0; p < gpu.PartCount; p++)
            {
                var material = r.MaterialFor(gpu.PartSubMesh(p));
                var c = material.Colour;
                _meshes.Add(gpu.PartMesh(p));
                _matrices.Add(matrix);
                _colours.Add(new Color(c.R8, c.G8, c.B8, c.A8));
                var handle = material.Texture is { } texture ? GpuTexture.For(texture).Handle : _white;
                // A texture whose handle has id 0 falls back to the default white one, so the part
                // shows its plain colour.
                _textures.Add(handle.Id == 0 ? _white : handle);
                _shading.Add(new Vector2(material.WorldScale, material.Glow));
                // Decided per part, so a mesh with one opaque and one transparent material casts
                // only from the opaque part.
                _casts.Add(r.CastShadows && !material.Transparent);
                // A placeholder that keeps the lists equally long; SetWorldMatrix below writes the
                // real sphere once all parts of this renderer are in.
                _spheres.Add(default);
            }
            SetWorldMatrix(i, r.Transform.LocalToWorldMatrix);
        }
        // The light's direction is copied here, so a turned sun needs another SetScene. With no
        // engine or no main light the renderer's default direction is used.
        var light = Runtime.Engine.CurrentOrNull is { } engine ? RenderWorld.Of(engine).MainLight : null;
        _lightDirection = RaylibSpace.Direction(light?.Transform.Forward ?? SceneRenderer.DefaultLightDirection);
        Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "lightDirection"), _lightDirection, ShaderUniformDataType.Vec3);
        SetCamera(camera);
    }

    public void SetCamera(Camera camera)
    {
        _camera = SceneRenderer.ToRaylib(camera);
        var bg = camera.BackgroundColour;
        _background = new Color(bg.R8, bg.G8, bg.B8, (byte)255);
        Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "viewPosition"), _camera.Position, ShaderUniformDataType.Vec3);
    }

    /// <summary>Moves renderer <paramref name="index"/> of the scene (a world matrix of ours, as <see cref="Scene.Transform.LocalToWorldMatrix"/>).</summary>
    public void SetWorldMatrix(int index, in Matrix4x4 world)
    {
        // The parts end where the next renderer's begin, or at the end of the list for the last
        // one. With renderers of 2, 0 and 1 parts, _firstPart is 0, 2, 2: index 1 gives the empty
        // range 2 to 2, index 2 gives 2 to 3. During SetScene the renderer being added is always
        // the last.
        int from = _firstPart[index], to = index + 1 < _firstPart.Count ? _firstPart[index + 1] : _meshes.Count;
        var m = RaylibSpace.WorldMatrix(world);
        var (centre, radius) = _sceneMeshes[index].WorldSphere(world);
        var sphere = new Vector4(RaylibSpace.Point(centre), radius);
        for (int p = from; p < to; p++)
        {
            _matrices[p] = m;
            _spheres[p] = sphere;
        }
    }

    /// <summary>Draws one frame into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        var shader = _material.Shader;
        var focus = ShadowPass.Focus(_camera.Position, Vector3.Normalize(_camera.Target - _camera.Position), ShadowDistance);
        var mode = Shadows;
        // The depth map is drawn before the window is cleared and the 3D view begins, since the
        // main pass samples it. When Begin returns false the frame is drawn without shadows.
        if (mode == ShadowMode.Map && _shadows.Begin(focus, _lightDirection, ShadowDistance, ShadowResolution))
        {
            for (int i = 0; i < _meshes.Count; i++)
            {
                var sphere = _spheres[i];
                if (_casts[i] && _shadows.Reaches(new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W)) _shadows.Caster(_meshes[i], _matrices[i]);
            }
            _shadows.End();
            _material.Maps[1].Texture = _shadows.DepthTexture;
            Raylib.SetShaderValueMatrix(shader, _shadowMatrix, _shadows.LightViewProjection);
            Raylib.SetShaderValue(shader, _shadowOffset, _shadows.TexelSize * 1.5f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueV(shader, _shadowCells, _shadows.Cells, ShaderUniformDataType.Int, _shadows.Cells.Length);
        }
        else
        {
            if (mode == ShadowMode.Map) mode = ShadowMode.None;
            _material.Maps[1].Texture = default;
        }
        if (mode == ShadowMode.Blob)
        {
            int count = NearestBlobs(focus);
            if (count > 0) Raylib.SetShaderValueV(shader, _blobs, _blobFound, ShaderUniformDataType.Vec4, count);
            // Sent even when it is 0, because the uniform keeps its value between frames and would
            // otherwise bring back old blobs.
            Raylib.SetShaderValue(shader, _blobCount, count, ShaderUniformDataType.Int);
        }
        Raylib.SetShaderValue(shader, _shadowMode, (float)(int)mode, ShaderUniformDataType.Float);
        Raylib.ClearBackground(_background);
        Raylib.BeginMode3D(_camera);
        // NaN equals nothing, so the first part always uploads its shading. After that only a
        // change does: parts with (1, 0), (1, 0), (2, 0) upload at the first and third.
        var shading = new Vector2(float.NaN);
        for (int i = 0; i < _meshes.Count; i++)
        {
            _material.Maps[0].Color = _colours[i];
            _material.Maps[0].Texture = _textures[i];
            if (_shading[i] != shading)
            {
                shading = _shading[i];
                Raylib.SetShaderValue(shader, _worldScale, shading.X, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, _glow, shading.Y, ShaderUniformDataType.Float);
            }
            Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    // The same choice as the renderer's: the nearest small casters within the shadowed area.
    private int NearestBlobs(Vector3 focus)
    {
        int count = 0;
        for (int i = 0; i < _spheres.Count; i++)
        {
            var s = _spheres[i];
            // The radius is that of the whole mesh's world sphere, so scaling an object up can
            // take it out of the blob casters.
            if (!_casts[i] || s.W > ShadowPass.BlobCasterRadius) continue;
            float d = Vector3.Distance(new Vector3(s.X, s.Y, s.Z), focus);
            if (d <= ShadowDistance) ShadowPass.KeepNearest(_blobFound, _blobDistance, ref count, s, d);
        }
        return count;
    }

    public void Dispose()
    {
        // The material lets go of the last part's picture and of the depth texture before the
        // shadow pass is disposed. Meshes and pictures obtained through GpuMesh.For and
        // GpuTexture.For are not released here.
        _material.Maps[0].Texture = _white;
        _material.Maps[1].Texture = default;
        _shadows.Dispose();
        Raylib.UnloadShader(_material.Shader);
    }
}
