using System.Numerics;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The reference a benchmark measures the <see cref="SceneRenderer"/> against: the same GPU meshes
/// and shader drawn by a hand-written raylib loop, with matrices kept in an array and one
/// material whose colour changes per piece. Not for game code.
/// </summary>
public sealed unsafe class BareDrawLoop : IDisposable
{
    private readonly Raylib_cs.Mesh[] _meshes;
    private readonly Matrix4x4[] _matrices;
    private readonly Color[] _colours;
    private readonly Raylib_cs.Material _material;
    private Camera3D _camera;
    private Color _background;

    /// <summary>Takes the meshes, world matrices and colours of <paramref name="renderers"/> as they are now (first sub-mesh each).</summary>
    public BareDrawLoop(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        int n = renderers.Count;
        _meshes = new Raylib_cs.Mesh[n];
        _matrices = new Matrix4x4[n];
        _colours = new Color[n];
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            var mesh = r.Shape?.Mesh ?? throw new ArgumentException($"Renderer {i} has no mesh.", nameof(renderers));
            _meshes[i] = GpuMesh.For(mesh).PartMesh(0);
            SetWorldMatrix(i, r.Transform.LocalToWorldMatrix);
            var c = r.MaterialFor(0).Colour;
            _colours[i] = new Color(c.R8, c.G8, c.B8, c.A8);
        }
        _material = Raylib.LoadMaterialDefault();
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
        SetCamera(camera);
    }

    public void SetCamera(Camera camera)
    {
        _camera = SceneRenderer.ToRaylib(camera);
        var bg = camera.BackgroundColour;
        _background = new Color(bg.R8, bg.G8, bg.B8, (byte)255);
        Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "viewPosition"), _camera.Position, ShaderUniformDataType.Vec3);
    }

    /// <summary>Moves piece <paramref name="index"/> (a world matrix of ours, as <see cref="Scene.Transform.LocalToWorldMatrix"/>).</summary>
    public void SetWorldMatrix(int index, in Matrix4x4 world) => _matrices[index] = RaylibSpace.WorldMatrix(world);

    /// <summary>Draws one frame into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _meshes.Length; i++)
        {
            _material.Maps[0].Color = _colours[i];
            Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.UnloadShader(_material.Shader);
}
