/*
 * Checks how a level's scenery is built from a list of items: still pieces become one mesh per
 * stretch of ground, and spinning ones stay objects of their own. The tests write the items into a
 * JSON template, instantiate it and inspect the Scenery component and its children. Merged meshes
 * can also be prepared ahead and are then looked up by item list, a store that outlives a single
 * test, so the test of it needs a list of its own.
 */
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.worlds;

/// <summary>The scenery of a level: merged by stretch of ground, the turning pieces apart, nothing to collide with or cast shadows.</summary>
public sealed class SceneryTests : IDisposable
{
    /// <summary>
    /// Its host runs the frames that turn the spinning pieces.
    /// </summary>
    private readonly GameWorld _world = new();

    /// <summary>
    /// The template names its component by the text "Scenery", so the type must be registered
    /// before a template is instantiated. The test framework makes a new instance for each test, so
    /// this runs ahead of every one.
    /// </summary>
    public SceneryTests() => ComponentRegistry.RegisterAssembly(typeof(Scenery).Assembly);

    public void Dispose() => _world.Dispose();

    /// <summary>The scenery as a level's template makes it, from its list of items.</summary>
    private static Scenery Build(params SceneryItem[] items) => TemplateOf(items).Instantiate().Transform.Find("Scenery")!.GameObject.GetComponent<Scenery>()!;

    /// <summary>
    /// The items go through JSON text as they would in a level file. Each position is written out
    /// as an array, for example [5, -10, 5], because the serializer skips the fields of Vector3 by
    /// default.
    /// </summary>
    private static Template TemplateOf(params SceneryItem[] items) => Template.Parse(System.Text.Json.JsonSerializer.Serialize(new
    {
        name = "Level",
        children = new object[]
        {
            new
            {
                name = "Scenery",
                components = new object[] { new { type = "Scenery", Items = items.Select(i => new { i.Kind, At = new[] { i.At.X, i.At.Y, i.At.Z }, i.Turn, i.Size, i.Variant, i.Spin }) } },
            },
        },
    }), "scenery.json");

    [Fact]
    public void SceneryMergedAheadOnAWorkerIsWhatTheLevelDraws()
    {
        // A list no other test has, so no build but this one's has made it.
        float x = Random.Shared.Next(1_000_000, 2_000_000);
        // The island and the mesa lie 200 apart and fall into two stretches, while the gear spins
        // and is not merged; hence two kept meshes below.
        var items = new[] { Item("island", x, 5), Item("mesa", x + 200, 5), Item("gear", x, 10, spin: 20f) };
        var template = TemplateOf(items);
        // Nothing may be kept yet, or the later check would not show that Prepare made the meshes.
        Assert.Null(Scenery.KeptMeshes(items.ToList()));

        // Waiting here makes sure that the worker has finished before the template is
        // instantiated.
        Task.Run(() => Scenery.Prepare(template)).Wait();
        var kept = Scenery.KeptMeshes(items.ToList());
        Assert.NotNull(kept);
        Assert.Equal(2, kept.Count);

        var scenery = template.Instantiate().Transform.Find("Scenery")!;
        // Same compares references: the level must draw the very mesh that was kept, not an equal
        // one built again.
        Assert.Same(kept[0], scenery.Find("Stretch_01")!.GameObject.GetComponent<MeshShape>()!.Mesh);
        Assert.Same(kept[1], scenery.Find("Stretch_02")!.GameObject.GetComponent<MeshShape>()!.Mesh);
    }

    /// <summary>
    /// A spin of 0 makes a still piece, which gets merged; any test that wants a turning one passes
    /// a speed.
    /// </summary>
    private static SceneryItem Item(string kind, float x, float z, float spin = 0f) => new() { Kind = kind, At = new Vector3(x, -10f, z), Size = 4f, Turn = 30f, Spin = spin };

    [Fact]
    public void StillPiecesAreMergedByStretchAndTurningOnesStandApart()
    {
        var scenery = Build(Item("island", 5, 5), Item("cloud", 20, 40), Item("mesa", 200, 5), Item("gear", 10, 10, spin: 20f));
        // Two stretches of ground: one with the island and the cloud, one with the mesa.
        Assert.Equal(2, scenery.MergedCount);
        var renderers = new List<MeshRenderer>();
        scenery.GameObject.GetComponentsInChildren(renderers);
        // Two merged stretches and the gear make three.
        Assert.Equal(3, renderers.Count);
        Assert.All(renderers, r => Assert.False(r.CastShadows));
        Assert.All(renderers, r => Assert.NotNull(r.Shape!.Mesh!.Colours));
        var colliders = new List<Platform.Physics.Collider>();
        scenery.GameObject.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);

        var gear = scenery.Transform.Find("gear_0")!;
        // The gear keeps its own position because it has to turn about it.
        Assert.Equal(new Vector3(10f, -10f, 10f), gear.Position);
        var before = gear.LocalRotation;
        _world.Host.RunFrames(10);
        Assert.NotEqual(before, gear.LocalRotation);
    }

    [Fact]
    public void AnUnknownKindIsLeftOutWithAWarningAndTheRestIsBuilt()
    {
        using var log = Log.Capture();
        var scenery = Build(Item("volcano", 0, 0), Item("crystals", 3, 3));
        // Only the crystals are left to merge, so one stretch remains.
        Assert.Equal(1, scenery.MergedCount);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"volcano\"", StringComparison.Ordinal));
    }

    [Fact]
    public void GlowingPiecesDrawWithTheGlowingMaterial()
    {
        var crystals = SceneryKit.Shape("crystals", 1)!.Value;
        // Two materials go with two submeshes, the plain part first and the glowing part second;
        // the island needs only the plain one.
        Assert.Equal([SceneryPainter.Plain, SceneryPainter.Glow], crystals.Materials);
        Assert.Equal(2, crystals.Mesh.SubMeshCount);
        var island = SceneryKit.Shape("island", 1)!.Value;
        Assert.Equal([SceneryPainter.Plain], island.Materials);
        // An unknown kind gives null and does not throw, which lets a build skip the item.
        Assert.Null(SceneryKit.Shape("volcano", 0));
    }
}
