using System.Numerics;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The reference a benchmark measures the <see cref="SceneRenderer"/> against: the same GPU meshes
/// drawn by a hand-written raylib loop with the renderer's lit shader, every part of every mesh
/// every frame, with matrices kept in an array and one material whose colour and picture change
/// per part. Not for game code.
/// </summary>
public sealed unsafe class BareDrawLoop : IDisposable
{
    private readonly List<Raylib_cs.Mesh> _meshes = new();
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<Color> _colours = new();
    private readonly List<Texture2D> _textures = new();
    private readonly List<int> _firstPart = new();
    private readonly Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private Camera3D _camera;
    private Color _background;

    /// <summary>Takes the meshes, world matrices and materials of <paramref name="renderers"/> as they are now.</summary>
    public BareDrawLoop(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[0].Texture;
        _material.Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var s = _material.Shader;
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "tiling"), Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lit"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "useVertexColours"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "specular"), 0.25f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shininess"), 32f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightDirection"), RaylibSpace.Direction(SceneRenderer.DefaultLightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightColour"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambientColour"), new Vector3(0.42f, 0.45f, 0.52f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogDensity"), 0f, ShaderUniformDataType.Float);
        SetScene(renderers, camera);
    }

    /// <summary>Parts drawn each frame: every part of every mesh (one draw call each).</summary>
    public int DrawCalls => _meshes.Count;

    /// <summary>Takes the renderers' meshes, matrices and materials again, and the camera's view.</summary>
    public void SetScene(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        _meshes.Clear();
        _matrices.Clear();
        _colours.Clear();
        _textures.Clear();
        _firstPart.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Shape?.Mesh ?? throw new ArgumentException($"Renderer {i} has no mesh.", nameof(renderers));
            _firstPart.Add(_meshes.Count);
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
                _textures.Add(handle.Id == 0 ? _white : handle);
            }
        }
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
        int from = _firstPart[index], to = index + 1 < _firstPart.Count ? _firstPart[index + 1] : _meshes.Count;
        var m = RaylibSpace.WorldMatrix(world);
        for (int p = from; p < to; p++) _matrices[p] = m;
    }

    /// <summary>Draws one frame into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _meshes.Count; i++)
        {
            _material.Maps[0].Color = _colours[i];
            _material.Maps[0].Texture = _textures[i];
            Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _material.Maps[0].Texture = _white;
        Raylib.UnloadShader(_material.Shader);
    }
}
