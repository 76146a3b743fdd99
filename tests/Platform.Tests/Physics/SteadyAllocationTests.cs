using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

public sealed class SteadyAllocationTests
{
    private sealed class TouchCount : Component
    {
        public int Enters;

        protected internal override void OnContactEnter(Contact contact) => Enters++;
    }

    /// <summary>Rolls the ball forward at a steady speed until it is past <paramref name="z"/>.</summary>
    private static void Roll(PhysicsScene scene, Rigidbody ball, float z, float speed)
    {
        while (ball.Transform.Position.Z < z)
        {
            ball.Velocity = new Vector3(0f, ball.Velocity.Y, speed);
            scene.Host.Step();
        }
    }

    // A ball rolling down a road of pieces meets a body it has never touched every few steps; the
    // first touch of a body must not allocate, or play allocates all the way through a level.
    [Fact]
    public void ABallRollingOntoPiecesItNeverTouchedAllocatesNothing()
    {
        const int pieces = 160, warmupPieces = 30;
        using var scene = new PhysicsScene();
        for (int i = 0; i < pieces; i++)
        {
            // Every fourth piece is kinematic, as a platform is: a moving pair keeps more books.
            var piece = scene.Box("Piece", new Vector3(0f, -0.25f, i), new Vector3(4f, 0.5f, 1f), kinematic: i % 4 == 3);
            piece.GameObject.Tag = "Floor";
        }
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var count = ball.GameObject.AddComponent<TouchCount>();
        void RollTo(float z) => Roll(scene, ball, z, speed: 6f);
        // Warm-up: the same road twice over its first stretch, so that what grows once has grown.
        RollTo(warmupPieces / 2f);
        ball.Teleport(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        RollTo(warmupPieces);
        int entersBefore = count.Enters;

        long before = GC.GetAllocatedBytesForCurrentThread();
        RollTo(pieces - 5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(count.Enters - entersBefore >= pieces - 5 - warmupPieces - 2, $"the ball met {count.Enters - entersBefore} pieces");
        Assert.Equal(0, allocated);
    }

    // Picked-up things go a while after the pickup, one by one: each removed body hands its
    // island and tree nodes back to the library's pools, which must have room for them all.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollidersDestroyedOneAFrameAllocateNothing(bool trigger)
    {
        const int coins = 80;
        using var scene = new PhysicsScene();
        scene.Floor();
        var made = new List<GameObject>();
        for (int i = 0; i < coins; i++)
        {
            var coin = scene.Box("Coin", new Vector3(i % 10 * 2f, 1f, i / 10 * 2f), new Vector3(0.5f, 0.5f, 0.5f));
            coin.IsTrigger = trigger;
            made.Add(coin.GameObject);
        }
        scene.Host.RunFrames(5);
        // What a first destroy makes once (code run for the first time) is not what this is about.
        GameObject.Destroy(made[^1]);
        made.RemoveAt(made.Count - 1);
        scene.Host.Step();
        int bodies = scene.World.BodyCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var coin in made)
        {
            GameObject.Destroy(coin);
            scene.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(bodies - made.Count, scene.World.BodyCount);
        Assert.Equal(0, allocated);
    }

    // Now and then the ball touches more pieces at once than it ever has (a stretch of small
    // tiles after a road of long planks): each new pair takes a spare from the library's pool.
    [Fact]
    public void ABallTouchingMorePiecesAtOnceThanEverAllocatesNothing()
    {
        using var scene = new PhysicsScene();
        for (int i = 0; i < 4; i++) scene.Box("Plank", new Vector3(0f, -0.25f, i * 4f), new Vector3(4f, 0.5f, 4f));
        const float tile = 0.25f;
        for (int z = 0; z < 24; z++)
            for (int x = 0; x < 8; x++)
                scene.Box("Tile", new Vector3((x - 3.5f) * tile, -0.25f, 14f + z * tile), new Vector3(tile, 0.5f, tile));
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var count = ball.GameObject.AddComponent<TouchCount>();
        void RollTo(float z) => Roll(scene, ball, z, speed: 4f);
        RollTo(4f);
        ball.Teleport(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        RollTo(8f);
        int entersBefore = count.Enters;

        long before = GC.GetAllocatedBytesForCurrentThread();
        RollTo(18f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(count.Enters - entersBefore > 20, $"the ball met {count.Enters - entersBefore} pieces");
        Assert.Equal(0, allocated);
    }

    /// <summary>Seven balls dropped together onto a floor piece of their own, with the steps until they have landed.</summary>
    private static long DropSevenOnto(PhysicsScene scene, float x)
    {
        var floor = scene.Box("Slab", new Vector3(x, -0.25f, 0f), new Vector3(6f, 0.5f, 6f));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 7; i++) balls.Add(scene.Ball(new Vector3(x + (i % 4 - 1.5f) * 1.2f, 1.5f + i / 4, (i / 4 - 0.5f) * 1.5f)));
        // Made and joined to the world before counting: making bodies is loading, not play.
        scene.Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f));
        return allocated;
    }

    // A floor piece under a pile of boxes and the ball touches many bodies at once; the library's
    // book of a static body's pairs must have room for them.
    [Fact]
    public void ManyBodiesLandingOnOneFloorPieceAllocateNothing()
    {
        using var scene = new PhysicsScene();
        DropSevenOnto(scene, -10f);
        Assert.Equal(0, DropSevenOnto(scene, 10f));
    }

    /// <summary>Turns its kinematic drum a little every step.</summary>
    private sealed class Turn : Component
    {
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MoveRotation(rb.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f));
        }
    }

    // A turning drum far from the ball rests; when the ball comes near, every piece of it moves at
    // once, and the tree's list of moved shapes must have room for them all.
    [Fact]
    public void ARestingDrumOfManyPiecesWakingAllocatesNothing()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var parameters = new Quenby.Platform.Rendering.MeshParameters { Radius = 2f, Length = 6f, Thickness = 0.2f, Segments = 40 };
        var drum = new GameObject("Drum");
        drum.Transform.Position = new Vector3(0f, 0f, 40f);
        drum.AddComponent<MeshCollider>().ConvexPieces = Quenby.Platform.Rendering.MeshBuilder.ConvexPieces("Tube", parameters);
        drum.AddComponent<Rigidbody>().MotionType = MotionType.Kinematic;
        drum.AddComponent<Turn>();
        // A small mover woken first, so that waking itself has run before anything is counted.
        var post = scene.Box("Post", new Vector3(0f, 0f, -40f), Vector3.One, kinematic: true);
        post.GameObject.AddComponent<Turn>();
        var ball = scene.Ball(Vector3.Zero);
        scene.Host.RunFrames(10);
        var body = drum.GetComponent<Rigidbody>()!;
        Assert.True(body.IsResting);
        ball.Teleport(new Vector3(0f, 0f, -34f), Quaternion.Identity);
        ball.Velocity = new Vector3(0f, 0f, 0.01f);
        scene.Host.RunFrames(10);
        Assert.False(post.GetComponent<Rigidbody>()!.IsResting);
        ball.Teleport(new Vector3(0f, 0f, 0f), Quaternion.Identity);
        scene.Host.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ball.Velocity = new Vector3(0f, 0f, 20f);
        scene.Host.RunFrames(80);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(body.IsResting);
        Assert.Equal(0, allocated);
    }
}
