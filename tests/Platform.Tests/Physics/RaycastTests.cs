/*
 * Checks what rays cast into the physics world report: which surfaces they meet, in what order,
 * through which filters, and at what cost in memory. Most tests share one corridor of walls, a
 * trigger and a ball, laid out so that expected distances can be read off the positions; the
 * others build a floor, a mesh or a single box. Raycast gives the nearest hit, while RaycastAll
 * fills the caller's buffer and returns how many entries it wrote, and several tests hold the two
 * against each other. Several rays are cast before any step, so new and moved colliders must be
 * found without one.
 */
using System.Numerics;
using Quenby.Platform.Physics;

namespace Quenby.Platform.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>Three walls across +Z at 5, 10 and 15, a trigger at 3, and a ball on layer 8 at 20.</summary>
    private static PhysicsScene Corridor()
    {
        var scene = new PhysicsScene();
        // Without gravity the ball stays at z 20 in the tests that step this scene.
        scene.World.Gravity = Vector3.Zero;
        // Walls are 1 deep and placed by their centres, so a centre at 5.5 puts the near face at 5
        // and the far face at 6.
        scene.Box("Near", new Vector3(0f, 0f, 5.5f), new Vector3(4f, 4f, 1f), tag: "Wall");
        scene.Box("Middle", new Vector3(0f, 0f, 10.5f), new Vector3(4f, 4f, 1f), tag: "Door").GameObject.Layer = 3;
        scene.Box("Far", new Vector3(0f, 0f, 15.5f), new Vector3(4f, 4f, 1f), tag: "Wall");
        // The trigger's near face is at 2.5, in front of every wall, so a ray that counts triggers
        // meets it first and one that doesn't must pass through it.
        scene.Box("Zone", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 1f)).IsTrigger = true;
        // With radius 1 the ball's surface on the axis lies at 19 from the front and 21 from
        // behind.
        scene.Ball(new Vector3(0f, 0f, 20f), radius: 1f).GameObject.Layer = 8;
        return scene;
    }

    [Fact]
    public void ARayHitsTheNearestSurface()
    {
        using var scene = Corridor();

        // The direction has length 2 on purpose: the distance must still come out as 5 world
        // units, not as 2.5 lengths of the direction.
        Assert.True(scene.World.Raycast(new Vector3(0.5f, 0.5f, 0f), new Vector3(0f, 0f, 2f), out var hit));

        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.5f, 0.5f, 5f), hit.Point);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f, $"normal {hit.Normal}");
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// The lengths fall between surfaces: 12 reaches Middle at 10 but not Far at 15, and 4 ends
    /// before Near while already past the trigger, which must not count without its filter.
    /// </summary>
    [Theory]
    [InlineData("none", 100f, "Near,Middle,Far,Ball")]
    [InlineData("none", 12f, "Near,Middle")]
    [InlineData("none", 4f, "")]
    [InlineData("triggers", 100f, "Zone,Near,Middle,Far,Ball")]
    [InlineData("layer 3 and 8", 100f, "Middle,Ball")]
    [InlineData("tag Wall", 100f, "Near,Far")]
    [InlineData("triggers, not Wall", 100f, "Zone,Middle,Ball")]
    public void AllHitsComeNearestFirstThroughTheFilter(string filter, float maxDistance, string expected)
    {
        using var scene = Corridor();
        // The name "none" falls to the last arm and passes null, which must behave as a filter
        // that leaves triggers out.
        RaycastFilter? f = filter switch
        {
            "triggers" => RaycastFilter.Everything with { HitTriggers = true },
            "layer 3 and 8" => RaycastFilter.Layers(3, 8),
            "tag Wall" => RaycastFilter.WithTag("Wall"),
            "triggers, not Wall" => new RaycastFilter(~0, HitTriggers: true, SkipTags: ["Wall"]),
            _ => null,
        };
        // Five colliders at most can be hit, so eight places never cut the list short.
        var buffer = new RaycastHit[8];

        int count = scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, maxDistance, f);

        // Only the first count entries belong to this cast, so the rest are left out of the
        // comparison.
        Assert.Equal(expected, string.Join(",", buffer.Take(count).Select(h => h.GameObject.Name)));
        string first = expected.Split(',')[0];
        // The single ray must agree with the list: it hits just when the list has an entry, and
        // then it names the first one.
        Assert.Equal(first.Length > 0, scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest, maxDistance, f));
        if (first.Length > 0) Assert.Equal(first, nearest.GameObject.Name);
    }

    [Fact]
    public void AShortBufferKeepsTheNearestHits()
    {
        using var scene = Corridor();
        var buffer = new RaycastHit[2];

        // From behind the ball looking back: ball, far, middle, near.
        int count = scene.World.RaycastAll(new Vector3(0f, 0f, 30f), -Vector3.UnitZ, buffer);

        // Four colliders lie on the ray, but the count is what was written, not what was met. The
        // ball's back is at 21, so from 30 it is 9 away; Far's back at 16 is 14 away.
        Assert.Equal(2, count);
        Assert.Equal(["Ball", "Far"], buffer.Select(h => h.GameObject.Name));
        Assert.Equal(9f, buffer[0].Distance, 3);
    }

    [Fact]
    public void ARayDownFromTheBallFindsTheFloorAndAMissLeavesTheBufferAlone()
    {
        using var scene = new PhysicsScene();
        scene.Floor(top: -5f, tag: "Collision_DeadPanel");
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var buffer = new RaycastHit[1];

        // The ray starts at the centre of the ball, inside its collider, and must report the floor
        // rather than the ball: from 0.5 down to -5 is 5.5.
        Assert.True(scene.World.Raycast(ball.Position, -Vector3.UnitY, out var hit, 200f));
        Assert.Equal(1, scene.World.RaycastAll(ball.Position, -Vector3.UnitY, buffer, 200f));

        Assert.Equal("Collision_DeadPanel", hit.GameObject.Tag);
        Assert.Equal(5.5f, buffer[0].Distance, 3);
        // Nothing above: the buffer still holds the last hit.
        Assert.Equal(0, scene.World.RaycastAll(ball.Position, Vector3.UnitY, buffer, 200f));
        Assert.Equal("Floor", buffer[0].GameObject.Name);
    }

    [Fact]
    public void RaysAllocateNothing()
    {
        using var scene = Corridor();
        var buffer = new RaycastHit[8];
        // Made outside the cast, so that building the filter isn't counted.
        var walls = RaycastFilter.WithTag("Wall");
        void Cast()
        {
            scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
            scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, walls);
            scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer);
            scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer.AsSpan(0, 2), 50f, walls);
        }
        // These first casts take whatever is allocated only once, leaving the counted ones to show
        // the steady cost.
        for (int i = 0; i < 10; i++) Cast();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cast();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    // The library walks its tree with a stack each thread makes on its first ray; the game's
    // thread must not make it in play, at the first ray the ball casts.
    [Fact]
    public void TheFirstRayOnTheWorldsThreadAllocatesNothing()
    {
        // Runs the same calls on the test's thread first, so that one-time work shared by the
        // process is done and only what is made per thread could still show.
        using (var warm = Corridor())
        {
            warm.Host.Step();
            warm.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        }
        // Starts at a value that can't pass, so a zero must come from the measurement itself.
        long allocated = -1;
        // The scene is built and stepped on the new thread before the counter is read, because the
        // counter covers just the calling thread and only the ray is to be measured.
        var thread = new Thread(() =>
        {
            using var scene = Corridor();
            scene.Host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(0, allocated);
    }

    // A mesh is one-sided: what comes from behind, a ray or a ball, passes through.
    [Theory]
    [InlineData(5f, -1f, true)]
    [InlineData(-5f, 1f, false)]
    public void AMeshIsMetFromItsFrontOnly(float fromY, float directionY, bool hits)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        scene.MeshFloor();
        // The offset of 0.3 keeps the ray inside one triangle; at 0 it would run through a shared
        // vertex of the grid.
        var origin = new Vector3(0.3f, fromY, 0.3f);

        Assert.Equal(hits, scene.World.Raycast(origin, new Vector3(0f, directionY, 0f), out var hit, 10f));
        if (hits) Assert.True(hit.Normal.Y > 0.99f && MathF.Abs(hit.Point.Y) < 1e-3f, $"hit {hit}");

        // Puts the ball two fifths of the way from the ray's origin to the mesh: at y 3 in front,
        // or -3 behind.
        var ball = scene.Ball(origin - new Vector3(0f, fromY / 2.5f, 0f));
        ball.Velocity = new Vector3(0f, 3f * directionY, 0f);
        scene.Run(2f);
        // Two seconds at speed 3 is some 6 units, enough to reach the mesh and go well past it. A
        // ball stopped on the front rests with its centre one radius up, at 0.5; one from behind
        // must not end there.
        Assert.Equal(hits, MathF.Abs(ball.Transform.Position.Y - 0.5f) < 0.05f);
    }

    /// <summary>
    /// The expected tops follow from centre plus half height: moved to 2.5 gives 3, grown to height
    /// 2 at centre 1 gives 2, and a parent scaled by 3 turns centre 0.5 and half height 0.5 into
    /// 1.5 each, so 3.
    /// </summary>
    [Theory]
    [InlineData("move", 5f, 3f)]
    [InlineData("grow", 0f, 2f)]
    [InlineData("scale parent", 0f, 3f)]
    [InlineData("move parent", 5f, 3f)]
    [InlineData("move parent after a ray", 5f, 3f)]
    public void AStaticColliderFollowsItsObject(string change, float x, float top)
    {
        using var scene = new PhysicsScene();
        var holder = new Quenby.Platform.Scene.GameObject("Holder");
        var box = scene.Box("Step", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // The holder is still at the origin, unturned and unscaled, so taking it as parent leaves
        // the box where it was.
        box.Transform.SetParent(holder.Transform);
        Assert.True(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var before));
        Assert.Equal(1f, before.Point.Y, 3);

        switch (change)
        {
            case "move": box.Transform.Position = new Vector3(5f, 2.5f, 0f); break;
            case "grow": box.Size = new Vector3(1f, 2f, 1f); box.Transform.Position = new Vector3(0f, 1f, 0f); break;
            case "scale parent": holder.Transform.LocalScale = new Vector3(1f, 3f, 1f); break;
            case "move parent": holder.Transform.Position = new Vector3(5f, 2f, 0f); break;
            case "move parent after a ray":
                // The ray takes the first move in; the second, made before any step, must count again.
                holder.Transform.Position = new Vector3(2f, 0f, 0f);
                Assert.True(scene.World.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out _));
                holder.Transform.Position = new Vector3(5f, 2f, 0f);
                Assert.True(scene.World.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var moved));
                Assert.Equal(3f, moved.Point.Y, 3);
                break;
        }
        scene.Host.Step();
        scene.Host.Step();

        Assert.True(scene.World.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var after));
        Assert.Same(box.GameObject, after.GameObject);
        Assert.Equal(top, after.Point.Y, 3);
    }

    /// <summary>
    /// A direction without length or with a NaN part has to end as a plain miss, false and a count
    /// of 0, not as an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void ADegenerateRayHitsNothing(float x, float y, float z)
    {
        using var scene = Corridor();
        Assert.False(scene.World.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
        Assert.Equal(0, scene.World.RaycastAll(Vector3.Zero, new Vector3(x, y, z), new RaycastHit[4]));
    }
}
