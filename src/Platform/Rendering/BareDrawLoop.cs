using System.Numerics;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The reference a benchmark measures the <see cref="SceneRenderer"/> against: the same GPU meshes
/// and shaders drawn by a hand-written raylib loop, with matrices kept in an array and one
/// material whose colour changes per piece, and the same shadows (the sun's depth map of the
/// pieces in its area, or the blobs of the nearest small ones). Not for game code.
/// </summary>
public sealed unsafe class BareDrawLoop : IDisposable
{
    private readonly Raylib_cs.Mesh[] _meshes;
    private readonly Matrix4x4[] _matrices;
    private readonly Color[] _colours;
    private readonly Vector3[] _localCentres;
    private readonly float[] _localRadii;
    private readonly Vector4[] _spheres;
    private readonly Raylib_cs.Material _material;
    private readonly ShadowPass _shadows = new();
    private readonly Vector3 _lightDirection;
    private readonly int _shadowMode, _shadowMatrix, _shadowOffset, _shadowCells, _blobs, _blobCount;
    private Camera3D _camera;
    private Color _background;

    /// <summary>Takes the meshes, world matrices and colours of <paramref name="renderers"/> as they are now (first sub-mesh each).</summary>
    public BareDrawLoop(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        int n = renderers.Count;
        _meshes = new Raylib_cs.Mesh[n];
        _matrices = new Matrix4x4[n];
        _colours = new Color[n];
        _localCentres = new Vector3[n];
        _localRadii = new float[n];
        _spheres = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            var mesh = r.Shape?.Mesh ?? throw new ArgumentException($"Renderer {i} has no mesh.", nameof(renderers));
            _meshes[i] = GpuMesh.For(mesh).PartMesh(0);
            _localCentres[i] = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            _localRadii[i] = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
            SetWorldMatrix(i, r.Transform.LocalToWorldMatrix);
            var c = r.MaterialFor(0).Colour;
            _colours[i] = new Color(c.R8, c.G8, c.B8, c.A8);
        }
        var world = Runtime.Engine.CurrentOrNull is { } engine ? RenderWorld.Of(engine) : new RenderWorld();
        _lightDirection = RaylibSpace.Direction(world.MainLight?.Transform.Forward ?? SceneRenderer.DefaultLightDirection);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var s = _material.Shader;
        int Loc(string name) => Raylib.GetShaderLocation(s, name);
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("shadowMap");
        Raylib.SetShaderValue(s, Loc("tiling"), Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, Loc("lit"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("useVertexColours"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("specular"), 0.25f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("shininess"), 32f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("worldScale"), 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("glow"), 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("lightDirection"), _lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("lightColour"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("ambientColour"), new Vector3(world.Ambient.R, world.Ambient.G, world.Ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("groundColour"), new Vector3(world.GroundColour.R, world.GroundColour.G, world.GroundColour.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc("fogDensity"), 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc("shadowStrength"), world.ShadowStrength, ShaderUniformDataType.Float);
        _shadowMode = Loc("shadowMode");
        _shadowMatrix = Loc("lightViewProjection");
        _shadowOffset = Loc("shadowNormalOffset");
        _shadowCells = Loc("shadowCells");
        _blobs = Loc("blobs");
        _blobCount = Loc("blobCount");
        ShadowDistance = world.ShadowDistance;
        ShadowResolution = world.ShadowResolution;
        SetCamera(camera);
    }

    /// <summary>How the loop draws the sun's shadows (none by default).</summary>
    public ShadowMode Shadows { get; set; }

    public float ShadowDistance { get; set; }

    public int ShadowResolution { get; set; }

    public void SetCamera(Camera camera)
    {
        _camera = SceneRenderer.ToRaylib(camera);
        var bg = camera.BackgroundColour;
        _background = new Color(bg.R8, bg.G8, bg.B8, (byte)255);
        Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "viewPosition"), _camera.Position, ShaderUniformDataType.Vec3);
    }

    /// <summary>Moves piece <paramref name="index"/> (a world matrix of ours, as <see cref="Scene.Transform.LocalToWorldMatrix"/>).</summary>
    public void SetWorldMatrix(int index, in Matrix4x4 world)
    {
        _matrices[index] = RaylibSpace.WorldMatrix(world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        _spheres[index] = new Vector4(RaylibSpace.Point(Vector3.Transform(_localCentres[index], world)), _localRadii[index] * scale);
    }

    /// <summary>Draws one frame into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        var shader = _material.Shader;
        var focus = ShadowPass.Focus(_camera.Position, Vector3.Normalize(_camera.Target - _camera.Position), ShadowDistance);
        var mode = Shadows;
        if (mode == ShadowMode.Map && _shadows.Begin(focus, _lightDirection, ShadowDistance, ShadowResolution))
        {
            for (int i = 0; i < _meshes.Length; i++)
            {
                var sphere = _spheres[i];
                if (_shadows.Reaches(new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W)) _shadows.Caster(_meshes[i], _matrices[i]);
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
            Raylib.SetShaderValue(shader, _blobCount, count, ShaderUniformDataType.Int);
        }
        Raylib.SetShaderValue(shader, _shadowMode, (float)(int)mode, ShaderUniformDataType.Float);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _meshes.Length; i++)
        {
            _material.Maps[0].Color = _colours[i];
            Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private readonly Vector4[] _blobFound = new Vector4[ShadowPass.MaxBlobs];
    private readonly float[] _blobDistance = new float[ShadowPass.MaxBlobs];

    // The same choice as the renderer's: the nearest small pieces within the shadowed area.
    private int NearestBlobs(Vector3 focus)
    {
        int count = 0;
        for (int i = 0; i < _spheres.Length; i++)
        {
            var s = _spheres[i];
            if (s.W > ShadowPass.BlobCasterRadius) continue;
            float d = Vector3.Distance(new Vector3(s.X, s.Y, s.Z), focus);
            if (d <= ShadowDistance) ShadowPass.KeepNearest(_blobFound, _blobDistance, ref count, s, d);
        }
        return count;
    }

    public void Dispose()
    {
        _material.Maps[1].Texture = default;
        _shadows.Dispose();
        Raylib.UnloadShader(_material.Shader);
    }
}
