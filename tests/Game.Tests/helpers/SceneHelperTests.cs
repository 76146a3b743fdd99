/*
 * Puts one helper component into a small code-built scene, steps the host and looks at what it did
 * to the objects around it. The helpers do their work during frames, so a test sees nothing until
 * the host has stepped, and an exception from a component comes out of that step. The combiner
 * cases share Block, which makes unit cubes under a parent.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Xunit;

namespace Quenby.Game.Tests;

/// <summary>The frame check, the mesh combiner and the follower placeholder.</summary>
public sealed class SceneHelperTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_frame_check_removes_itself_after_its_second_frame_and_its_object_stays()
    {
        var go = new GameObject("Checked");
        var check = go.AddComponent<CheckFrame>();

        _world.Host.Step();
        Assert.Same(check, go.GetComponent<CheckFrame>());

        // The component goes by the end of this step, while the object that carried it must stay
        // alive and active.
        _world.Host.Step();
        Assert.Null(go.GetComponent<CheckFrame>());
        Assert.True(check.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.True(go.ActiveInHierarchy);
    }

    private static readonly Material Stone = new() { Name = "Stone", Colour = new Rgba(0.5f, 0.5f, 0.5f) };
    private static readonly Material Grass = new() { Name = "Grass", Colour = new Rgba(0.2f, 0.8f, 0.2f) };

    /// <summary>
    /// The position is set after parenting and in world space, so C lands at (0, 4, 0) although its
    /// parent B stands at x 3. Without the renderer the block has a mesh but no material, which is
    /// the combiner's error case.
    /// </summary>
    private static GameObject Block(GameObject parent, string name, Vector3 at, Material material, bool renderer = true)
    {
        var block = new GameObject(name);
        block.Transform.SetParent(parent.Transform, worldPositionStays: false);
        block.Transform.Position = at;
        block.AddComponent<MeshShape>().Mesh = MeshBuilder.Cube(Vector3.One);
        if (renderer) block.AddComponent<MeshRenderer>().Material = material;
        return block;
    }

    [Fact]
    public void The_combiner_merges_its_subtree_into_one_mesh_with_a_sub_mesh_and_material_per_source()
    {
        var level = new GameObject("Level");
        var a = Block(level, "A", new Vector3(-3, 0, 0), Stone);
        var b = Block(level, "B", new Vector3(3, 0, 0), Grass);
        var c = Block(b, "C", new Vector3(0, 4, 0), Stone);
        level.AddComponent<CombineMesh>();

        _world.Host.Step();

        var mesh = level.GetComponent<MeshShape>()!.Mesh!;
        Assert.Equal(3, mesh.SubMeshCount);
        // Materials follow the sub-meshes in hierarchy order A, B, C; Stone appears twice because
        // sources sharing a material are not joined.
        Assert.Equal(new[] { Stone, Grass, Stone }, level.GetComponent<MeshRenderer>()!.Materials);
        Assert.Equal(3 * MeshBuilder.Cube(Vector3.One).VertexCount, mesh.VertexCount);
        // World space: from the left block's left face to the top block's top face.
        Assert.Equal(-3.5f, mesh.BoundsMin.X, 3);
        // Unit cubes reach 0.5 from their centres, so B ends at 3 + 0.5 on the right and C at 4 +
        // 0.5 on top.
        Assert.Equal(3.5f, mesh.BoundsMax.X, 3);
        Assert.Equal(4.5f, mesh.BoundsMax.Y, 3);
        // ActiveSelf shows that C was switched off itself, not merely hidden through its parent B.
        Assert.All(new[] { a, b, c }, s => Assert.False(s.ActiveSelf));
        Assert.True(level.ActiveInHierarchy);
    }

    [Fact]
    public void A_mesh_without_its_renderer_is_a_content_error_naming_the_combiner()
    {
        var level = new GameObject("Broken level");
        // A valid block beside the bare one shows that a single incomplete source is enough to
        // fail the whole merge.
        Block(level, "A", Vector3.Zero, Stone);
        Block(level, "Bare", Vector3.One, Stone, renderer: false);
        level.AddComponent<CombineMesh>();

        var error = Assert.Throws<InvalidDataException>(() => _world.Host.Step());
        Assert.Contains("Broken level", error.Message);
    }

    [Fact]
    public void The_follower_moves_nothing()
    {
        var target = new GameObject("Target");
        target.AddComponent<Quenby.Platform.Physics.SphereCollider>();
        // The body lets physics move the target, so a camera that did follow would leave its place
        // within the 30 frames.
        target.AddComponent<Quenby.Platform.Physics.Rigidbody>();
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 3, -7);
        camera.AddComponent<CameraFllower>().obj = target;

        _world.Host.RunFrames(30);

        Assert.Equal(new Vector3(0, 3, -7), camera.Transform.Position);
    }
}
