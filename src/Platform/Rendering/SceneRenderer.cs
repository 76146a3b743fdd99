using System.Numerics;
using System.Runtime.InteropServices;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Draws the scene with raylib each frame, as the engine's 3D draw layer: every camera with a
/// target first, then the main camera into the window — opaque meshes near to far, the sky behind
/// them, transparent meshes far to near, particles. A mesh wholly outside the camera's view is not
/// drawn, and what lies behind a nearer mesh is not shaded. Only a window host makes one; headless
/// runs never touch the GPU.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawLayer, IDisposable
{
    /// <summary>Draw order of the 3D scene; the UI layers draw after it with higher orders.</summary>
    public const int DrawOrder = 0;

    /// <summary>Where the light comes from when the scene has no <see cref="DirectionalLight"/>: over the left shoulder.</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly Engine _engine;
    private readonly List<Camera> _targetCameras = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<TransparentDraw> _opaque = new();
    // Comparers as objects: List.Sort with a delegate wraps it in a new comparer on every call.
    // Sorted as spans with these delegates, made once: a list sorted with a comparer makes a delegate of it each time.
    private static readonly Comparison<TransparentDraw> s_farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<TransparentDraw> s_nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly IComparer<Camera> s_byDepth = Comparer<Camera>.Create(static (a, b) => a.Depth.CompareTo(b.Depth));
    private bool _loaded;
    private bool _windowDrawnThisFrame;
    private bool _disposed;
    private Raylib_cs.Material _lit;
    private Raylib_cs.Material _sky;
    private Texture2D _white;
    private LitLocations _litLoc;
    private SkyLocations _skyLoc;
    private Mesh? _skyMesh;
    private Texture? _dot;
    private Material? _lastMaterial;
    private float _lastOpacity = 1f;
    private MaterialShading _shading;
    private bool _shadingSent;
    private bool _hasSkyShader;
    private bool _hasLitShader;
    private readonly ShadowPass _shadows = new();
    private readonly ShadowBudget _shadowBudget = new();

    private SceneRenderer(Engine engine) => _engine = engine;

    /// <summary>Makes the renderer of <paramref name="engine"/> and adds it as its 3D draw layer (once).</summary>
    public static SceneRenderer AttachTo(Engine engine)
    {
        var existing = engine.GetService<SceneRenderer>();
        if (existing is not null) return existing;
        var renderer = new SceneRenderer(engine);
        engine.SetService(renderer);
        engine.AddDrawLayer(renderer, DrawOrder);
        return renderer;
    }

    /// <summary>Meshes drawn in the last frame (parts of 65,535 vertices count once each).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes left out of the last frame because they lay outside every camera's view.</summary>
    public int Culled { get; private set; }

    public void Draw()
    {
        if (_disposed) return;
        EnsureLoaded();
        DrawCalls = 0;
        Culled = 0;
        _windowDrawnThisFrame = false;
        var world = RenderWorld.Of(_engine);
        _targetCameras.Clear();
        foreach (var c in world.Cameras)
            if (c.TargetTexture is not null) _targetCameras.Add(c);
        _targetCameras.Sort(s_byDepth);
        foreach (var c in _targetCameras)
        {
            var target = c.TargetTexture!;
            Raylib.BeginTextureMode(target.Handle);
            DrawThrough(c, world, target.Width / (float)Math.Max(1, target.Height), intoWindow: false);
            Raylib.EndTextureMode();
            target.DrawCount++;
        }
        var main = Camera.Main;
        if (main is not null) DrawThrough(main, world, Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight()), intoWindow: true);
    }

    /// <summary>The raylib camera that sees what <paramref name="camera"/> sees.</summary>
    internal static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(
            RaylibSpace.Point(position),
            RaylibSpace.Point(position + t.Forward),
            RaylibSpace.Direction(t.Up),
            camera.DrawnFieldOfView,
            CameraProjection.Perspective);
    }

    /// <summary>Where raylib puts a world point of ours on a screen of the given size, through <paramref name="camera"/>; needs no window.</summary>
    internal static Vector2 ProjectAsDrawn(Camera camera, Vector3 world, int width, int height) =>
        Raylib.GetWorldToScreenEx(RaylibSpace.Point(world), ToRaylib(camera), width, height);

    private void DrawThrough(Camera camera, RenderWorld world, float aspect, bool intoWindow)
    {
        var rayCamera = ToRaylib(camera);
        var light = world.MainLight;
        var lightDir = light is null ? DefaultLightDirection : light.Transform.Forward;
        var lightColour = light is null ? new Rgba(1f, 0.97f, 0.9f) : light.Colour;
        float intensity = light?.Intensity ?? 1f;
        // Shadows are drawn for the window's view only, views into textures go without; before
        // anything is drawn into the view, so a software GPU need not finish that first.
        var shadows = intoWindow ? PrepareShadows(world, rayCamera, lightDir) : ShadowMode.None;
        var bg = camera.BackgroundColour;
        bool sky = camera.ClearFlags == CameraClear.Skybox && _hasSkyShader && world.Skybox is not null;
        // The window was cleared as its frame began; where the sky will cover every pixel the
        // geometry leaves, clearing it once more would only fill the picture twice.
        bool cleared = intoWindow && sky && !_windowDrawnThisFrame;
        if (camera.ClearFlags != CameraClear.Nothing && !cleared) Raylib.ClearBackground(ToColor(bg));
        if (intoWindow) _windowDrawnThisFrame = true;
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        // What an opaque banner across the bottom of the window hides is not drawn at all.
        int hidden = intoWindow ? HiddenBottomRows() : 0;
        if (hidden > 0) Raylib.BeginScissorMode(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight() - hidden);
        Raylib.BeginMode3D(rayCamera);
        SetFrameUniforms(world, rayCamera.Position, RaylibSpace.Direction(lightDir), lightColour, intensity);
        SetShadowUniforms(world, shadows);

        var eye = camera.Transform.Position;
        var view = ViewVolume.Of(camera, aspect);
        _transparent.Clear();
        _opaque.Clear();
        _lastMaterial = null;
        var renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.Visible) continue;
            var mesh = renderer.Shape?.Mesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            float opacity = renderer.Opacity;
            if (opacity <= 0f) continue;
            // Uploaded even when out of view: a mesh coming into view later must not stall that frame.
            var gpu = GpuMesh.For(mesh);
            var world4 = renderer.Transform.LocalToWorldMatrix;
            if (!view.MaySee(mesh, world4, out float nearest))
            {
                Culled++;
                continue;
            }
            var matrix = RaylibSpace.WorldMatrix(world4);
            for (int p = 0; p < gpu.PartCount; p++)
            {
                var material = renderer.MaterialFor(gpu.PartSubMesh(p));
                if (material.Transparent || opacity < 1f)
                {
                    float distance = Vector3.DistanceSquared(eye, renderer.Transform.Position);
                    _transparent.Add(new TransparentDraw(gpu, p, material, matrix, distance, opacity));
                    continue;
                }
                _opaque.Add(new TransparentDraw(gpu, p, material, matrix, nearest, 1f));
            }
        }
        // Near to far: the depth test then spares the pixels of what lies behind.
        CollectionsMarshal.AsSpan(_opaque).Sort(s_nearFirst);
        foreach (var d in _opaque) DrawPart(d.Gpu, d.Part, d.Material, d.Matrix, 1f);
        // Behind the opaque meshes, on the far plane: its pixels are shaded only where nothing covers them.
        if (sky) DrawSky(world.Skybox!, rayCamera, aspect, lightDir);
        if (_transparent.Count > 0)
        {
            CollectionsMarshal.AsSpan(_transparent).Sort(s_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var d in _transparent) DrawPart(d.Gpu, d.Part, d.Material, d.Matrix, d.Opacity);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(world, rayCamera);
        Raylib.EndMode3D();
        if (hidden > 0) Raylib.EndScissorMode();
    }

    /// <summary>Rows of render pixels at the bottom of the window that the interface covers (see <see cref="UI.UISystem.CoveredBottomRows"/>).</summary>
    private int HiddenBottomRows()
    {
        if (_engine.GetService<UI.UISystem>() is not { } ui) return 0;
        int rows = ui.CoveredBottomRows();
        if (rows <= 0) return 0;
        int screen = Math.Max(1, Raylib.GetScreenHeight()), render = Raylib.GetRenderHeight();
        // Render pixels may be finer than the interface's (a high-density screen): the row the edge cuts stays drawn.
        return Math.Clamp(rows * render / screen, 0, render - 1);
    }

    /// <summary>How the window's view was last shadowed: <see cref="RenderSettings.Shadows"/>, or blobs where the map was given up.</summary>
    public ShadowMode ShadowsDrawn { get; private set; }

    /// <summary>Draws the shadow map or finds the blob casters for the view; the mode that could be had.</summary>
    private ShadowMode PrepareShadows(RenderWorld world, Camera3D view, Vector3 lightDirection)
    {
        var mode = world.Shadows;
        if (mode == ShadowMode.Map && world.ShadowFallback)
        {
            if (_shadowBudget.Frame(Time.UnscaledDeltaTime, Application.TargetFrameRate))
                Log.Info("The sun's shadow map costs more than this machine's frames allow; round shadows are drawn instead.");
            if (_shadowBudget.GaveUp) mode = ShadowMode.Blob;
        }
        ShadowsDrawn = mode = _hasLitShader ? mode : ShadowMode.None;
        if (mode == ShadowMode.None) return ShadowMode.None;
        var forward = Vector3.Normalize(view.Target - view.Position);
        var focus = ShadowPass.Focus(view.Position, forward, world.ShadowDistance);
        if (mode == ShadowMode.Blob)
        {
            _shadows.FindBlobs(world.Renderers, focus, world.ShadowDistance);
            return ShadowMode.Blob;
        }
        bool drawn = _shadows.DrawMap(world.Renderers, focus, RaylibSpace.Direction(lightDirection), world.ShadowDistance, world.ShadowResolution);
        if (drawn) DrawCalls += _shadows.CasterCount;
        return ShadowsDrawn = drawn ? ShadowMode.Map : ShadowMode.None;
    }

    private void SetShadowUniforms(RenderWorld world, ShadowMode mode)
    {
        var shader = _lit.Shader;
        Raylib.SetShaderValue(shader, _litLoc.ShadowMode, (float)(int)mode, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _litLoc.ShadowStrength, world.ShadowStrength, ShaderUniformDataType.Float);
        _lit.Maps[1].Texture = mode == ShadowMode.Map ? _shadows.DepthTexture : default;
        if (mode == ShadowMode.Map)
        {
            Raylib.SetShaderValueMatrix(shader, _litLoc.LightViewProjection, _shadows.LightViewProjection);
            Raylib.SetShaderValue(shader, _litLoc.ShadowNormalOffset, _shadows.TexelSize * 1.5f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueV(shader, _litLoc.ShadowCells, _shadows.Cells, ShaderUniformDataType.Int, _shadows.Cells.Length);
        }
        else if (mode == ShadowMode.Blob)
        {
            int count = _shadows.BlobCount;
            if (count > 0) Raylib.SetShaderValueV(shader, _litLoc.Blobs, _shadows.Blobs, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValue(shader, _litLoc.BlobCount, count, ShaderUniformDataType.Int);
        }
    }

    private void DrawPart(GpuMesh gpu, int part, Material material, in Matrix4x4 matrix, float opacity)
    {
        if (!ReferenceEquals(material, _lastMaterial) || opacity != _lastOpacity)
        {
            _lastMaterial = material;
            _lastOpacity = opacity;
            var texture = material.Texture;
            _lit.Maps[0].Texture = texture is null ? _white : Handle(texture);
            var colour = material.Colour;
            _lit.Maps[0].Color = ToColor(opacity < 1f ? colour with { A = colour.A * opacity } : colour);
            SetMaterialUniforms(material);
        }
        Raylib.DrawMesh(gpu.PartMesh(part), _lit, matrix);
        DrawCalls++;
    }

    /// <summary>Sends the material's shading values, skipping those the shader already holds (most materials share them).</summary>
    private void SetMaterialUniforms(Material material)
    {
        var shader = _lit.Shader;
        var shading = new MaterialShading(material.Tiling, material.Lit ? 1f : 0f, material.UseVertexColours ? 1f : 0f,
            material.Specular, Math.Clamp(material.Shininess, 1f, 256f), material.WorldScale, material.Glow);
        var held = _shading;
        bool all = !_shadingSent;
        if (all || shading.Tiling != held.Tiling) Raylib.SetShaderValue(shader, _litLoc.Tiling, shading.Tiling, ShaderUniformDataType.Vec2);
        if (all || shading.Lit != held.Lit) Raylib.SetShaderValue(shader, _litLoc.Lit, shading.Lit, ShaderUniformDataType.Float);
        if (all || shading.VertexColours != held.VertexColours) Raylib.SetShaderValue(shader, _litLoc.UseVertexColours, shading.VertexColours, ShaderUniformDataType.Float);
        if (all || shading.Specular != held.Specular) Raylib.SetShaderValue(shader, _litLoc.Specular, shading.Specular, ShaderUniformDataType.Float);
        if (all || shading.Shininess != held.Shininess) Raylib.SetShaderValue(shader, _litLoc.Shininess, shading.Shininess, ShaderUniformDataType.Float);
        if (all || shading.WorldScale != held.WorldScale) Raylib.SetShaderValue(shader, _litLoc.WorldScale, shading.WorldScale, ShaderUniformDataType.Float);
        if (all || shading.Glow != held.Glow) Raylib.SetShaderValue(shader, _litLoc.Glow, shading.Glow, ShaderUniformDataType.Float);
        _shading = shading;
        _shadingSent = true;
    }

    private void SetFrameUniforms(RenderWorld world, Vector3 eye, Vector3 lightDirection, Rgba lightColour, float intensity)
    {
        var shader = _lit.Shader;
        Raylib.SetShaderValue(shader, _litLoc.LightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _litLoc.LightColour, Rgb(lightColour) * intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _litLoc.Ambient, Rgb(world.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _litLoc.ViewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _litLoc.FogColour, Rgb(world.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _litLoc.FogDensity, world.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _litLoc.Ground, Rgb(world.GroundColour), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The ray through a point of the view, in raylib's space, as raylib's look-at and perspective
    /// make them: <c>Forward + x * Right + y * Up</c> for the point at (x, y) from -1 to 1, left to
    /// right and bottom to top.
    /// </summary>
    internal static (Vector3 Forward, Vector3 Right, Vector3 Up) SkyRays(in Camera3D view, float aspect)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        float tanY = MathF.Tan(view.FovY * (MathF.PI / 360f));
        return (forward, right * (tanY * aspect), up * tanY);
    }

    private void DrawSky(SkyMaterial sky, in Camera3D view, float aspect, Vector3 lightDirection)
    {
        var shader = _sky.Shader;
        var panorama = sky.Kind == SkyKind.Panorama ? sky.PanoramaTexture : null;
        _sky.Maps[0].Texture = panorama is null ? _white : Handle(panorama);
        _sky.Maps[0].Color = ToColor(sky.Tint);
        Raylib.SetShaderValue(shader, _skyLoc.Panorama, panorama is null ? 0f : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _skyLoc.Turn, sky.Rotation / 360f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _skyLoc.Top, Rgb(sky.TopColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyLoc.Horizon, Rgb(sky.HorizonColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyLoc.Bottom, Rgb(sky.BottomColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyLoc.Exponent, MathF.Max(0.01f, sky.Exponent), ShaderUniformDataType.Float);
        var sun = sky.SunColour;
        Raylib.SetShaderValue(shader, _skyLoc.SunColour, new Vector4(sun.R, sun.G, sun.B, sun.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _skyLoc.SunSize, sky.SunSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _skyLoc.TowardSun, -lightDirection, ShaderUniformDataType.Vec3);

        var (forward, right, up) = SkyRays(view, aspect);
        Raylib.SetShaderValue(shader, _skyLoc.RayForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyLoc.RayRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyLoc.RayUp, up, ShaderUniformDataType.Vec3);

        // One triangle over the whole view, on the far plane: the depth test keeps it behind
        // everything drawn before it, so only the pixels nothing covers are shaded; it writes no depth.
        // Shaded once a pixel rather than a sample: the sky has no edges of its own, and the depth
        // test, still made for every sample, keeps the geometry's smoothed edges. A software GPU
        // also rejects covered pixels before shading them only when drawing without samples.
        var gpu = GpuMesh.For(_skyMesh!);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        GlSwitch.Multisample(false);
        Raylib.DrawMesh(gpu.PartMesh(0), _sky, Matrix4x4.Identity);
        GlSwitch.Multisample(true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private void DrawParticles(RenderWorld world, Camera3D camera)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var dot = GpuTexture.For(_dot!).Handle;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.Length == 0) continue;
            if (system.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            var t = system.Transform;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float life = p.Life01;
                var colour = Rgba.Lerp(system.StartColour, system.EndColour, life) * p.Tint;
                float size = p.StartSize * (1f + (system.EndSize - 1f) * life);
                var position = system.WorldSpace ? p.Position : t.TransformPoint(p.Position);
                Raylib.DrawBillboard(camera, dot, RaylibSpace.Point(position), size, ToColor(colour));
            }
            if (system.Additive) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _lit = Raylib.LoadMaterialDefault();
        _white = _lit.Maps[0].Texture;
        // Without the lit shader raylib's own (unlit) one draws; its missing uniforms are skipped.
        if (LoadShader(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit") is { } lit)
        {
            _lit.Shader = lit;
            _hasLitShader = true;
        }
        _litLoc = new LitLocations(_lit.Shader);
        // The shadow map rides in the material's second map, which raylib binds to its own texture unit.
        if (_litLoc.ShadowMap >= 0) _lit.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = _litLoc.ShadowMap;
        _sky = Raylib.LoadMaterialDefault();
        if (LoadShader(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky") is { } skyShader)
        {
            _sky.Shader = skyShader;
            _hasSkyShader = true;
        }
        _skyLoc = new SkyLocations(_sky.Shader);
        _skyMesh = new Mesh("Sky",
            [new Vector3(-1f, -1f, 0f), new Vector3(3f, -1f, 0f), new Vector3(-1f, 3f, 0f)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        _dot = SoftDot(32);
    }

    /// <summary>The compiled shader, or null (logged once) when this GPU refuses it.</summary>
    private static Shader? LoadShader(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        Log.Error($"The {name} shader did not compile on this GPU; drawing without it.");
        return null;
    }

    /// <summary>A white disc whose alpha falls off smoothly to the edge: every particle's sprite.</summary>
    private static Texture SoftDot(int size)
    {
        var t = new Texture(size, size) { Repeat = false };
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Rgba(1, 1, 1, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>The texture's GPU handle, or plain white when the GPU could not take the picture.</summary>
    private Texture2D Handle(Texture texture)
    {
        var handle = GpuTexture.For(texture).Handle;
        return handle.Id == 0 ? _white : handle;
    }

    private static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>Frees everything the renderer and the scene's meshes and textures made on the GPU.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemoveDrawLayer(this);
        GpuResource.FreeAll();
        if (!_loaded) return;
        // Default maps point at raylib's own white texture, which UnloadMaterial leaves alone.
        _lit.Maps[0].Texture = _white;
        _lit.Maps[1].Texture = default;
        _sky.Maps[0].Texture = _white;
        _shadows.Dispose();
        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadMaterial(_sky);
    }

    private readonly record struct MaterialShading(Vector2 Tiling, float Lit, float VertexColours, float Specular, float Shininess, float WorldScale, float Glow);

    private readonly record struct TransparentDraw(GpuMesh Gpu, int Part, Material Material, Matrix4x4 Matrix, float Distance, float Opacity);

    private readonly struct LitLocations(Shader s)
    {
        public readonly int Tiling = Raylib.GetShaderLocation(s, "tiling");
        public readonly int Lit = Raylib.GetShaderLocation(s, "lit");
        public readonly int UseVertexColours = Raylib.GetShaderLocation(s, "useVertexColours");
        public readonly int Specular = Raylib.GetShaderLocation(s, "specular");
        public readonly int Shininess = Raylib.GetShaderLocation(s, "shininess");
        public readonly int LightDirection = Raylib.GetShaderLocation(s, "lightDirection");
        public readonly int LightColour = Raylib.GetShaderLocation(s, "lightColour");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambientColour");
        public readonly int ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int FogColour = Raylib.GetShaderLocation(s, "fogColour");
        public readonly int FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
        public readonly int Ground = Raylib.GetShaderLocation(s, "groundColour");
        public readonly int WorldScale = Raylib.GetShaderLocation(s, "worldScale");
        public readonly int Glow = Raylib.GetShaderLocation(s, "glow");
        public readonly int ShadowMode = Raylib.GetShaderLocation(s, "shadowMode");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int LightViewProjection = Raylib.GetShaderLocation(s, "lightViewProjection");
        public readonly int ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowCells = Raylib.GetShaderLocation(s, "shadowCells");
        public readonly int Blobs = Raylib.GetShaderLocation(s, "blobs");
        public readonly int BlobCount = Raylib.GetShaderLocation(s, "blobCount");
    }

    private readonly struct SkyLocations(Shader s)
    {
        public readonly int Panorama = Raylib.GetShaderLocation(s, "panorama");
        public readonly int Turn = Raylib.GetShaderLocation(s, "turn");
        public readonly int Top = Raylib.GetShaderLocation(s, "topColour");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "horizonColour");
        public readonly int Bottom = Raylib.GetShaderLocation(s, "bottomColour");
        public readonly int Exponent = Raylib.GetShaderLocation(s, "exponent");
        public readonly int SunColour = Raylib.GetShaderLocation(s, "sunColour");
        public readonly int SunSize = Raylib.GetShaderLocation(s, "sunSize");
        public readonly int TowardSun = Raylib.GetShaderLocation(s, "towardSun");
        public readonly int RayForward = Raylib.GetShaderLocation(s, "rayForward");
        public readonly int RayRight = Raylib.GetShaderLocation(s, "rayRight");
        public readonly int RayUp = Raylib.GetShaderLocation(s, "rayUp");
    }
}
