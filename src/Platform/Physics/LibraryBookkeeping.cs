using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quenby.Platform.Physics;

/// <summary>
/// Room made ahead in the library's books of bodies and contact pairs, so that play allocates nothing.
/// </summary>
/// <remarks>
/// The library grows its books on first use: per body, the set of its contact pairs and the list
/// of moving bodies it touches; per world, the shards of its table of contact pairs (a pair lands
/// in the shard its key hashes to) and the pool of islands that parting bodies take from. A
/// rolling ball meets a body it has never touched every few steps (the next floor piece), so that
/// growth would allocate all through a level. It is done here instead, while the level loads.
/// The library also keeps pools of spare contact pairs, islands and tree nodes, and pushes into
/// them whenever a pair parts or a body goes: a pool that has never held so many grows then, which
/// is steady play (an object destroyed a while after it was picked up, a floor piece the ball
/// left). So do its per-step lists of pairs made and broken and of shapes that moved. Their room
/// is made as bodies and colliders join the world.
/// The books are the library's own fields, reached by name: should a library version lay them out
/// otherwise, nothing is reserved and the library grows them on first use as before.
/// </remarks>
internal static class LibraryBookkeeping
{
    // Pairs a static body has room for: a floor piece under a pile of boxes and the ball touches
    // several at once, and a mesh's every triangle under them makes a pair of its own.
    private const int FirstTouchRoom = 24;
    // Moving bodies the ball may touch at once: a floor that moves, a box, a hammer and the bar of a disc.
    private const int FirstConnectionRoom = 16;
    /// <summary>Pairs a moving body has room for: a ball on small tiles or at the seam of several pieces touches many at once.</summary>
    private const int MovingTouchRoom = 16;
    private const int IslandBodyRoom = 8;
    private const int MostIslandBodyRoom = 32;
    /// <summary>Contact pairs each shard of the pair table holds before it grows.</summary>
    private const int PairsPerShard = 8;
    /// <summary>Islands a world keeps in its pool, for moving bodies that part within one step.</summary>
    private const int IslandsInReserve = 32;
    /// <summary>
    /// Spare contact pairs a world keeps after colliders join: touches the ball makes beyond the
    /// most it had at once. A ball dropping into a pipe meets dozens of its triangles in a step.
    /// </summary>
    private const int ArbitersInReserve = 256;

    private static bool s_unreachable;

    public static void ReserveForBody(JBody body, bool moving)
    {
        if (s_unreachable) return;
        try
        {
            ContactSet(body).EnsureCapacity(moving ? MovingTouchRoom : FirstTouchRoom);
            if (moving) ConnectionList(body).EnsureCapacity(FirstConnectionRoom);
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
    }

    /// <summary>Sizes the shards of a new world's table of contact pairs and makes the ray casts' stack of the world's thread.</summary>
    public static void ReserveForWorld(World world)
    {
        try
        {
            // Ray casts walk the tree with a stack of the thread's own, made by the first one cast:
            // the world's thread makes it now rather than in play.
            _ = RayQueryStack(null);
        }
        catch (MissingMethodException)
        {
        }
        const BindingFlags own = BindingFlags.NonPublic | BindingFlags.Instance;
        var table = typeof(World).GetField("arbiters", own)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", own)?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard.EnsureCapacity(PairsPerShard);
    }

    /// <summary>
    /// Tops the world's island pool up and makes room in the pools that parting bodies and removed
    /// tree leaves return to and in the list of islands going to sleep; allocates only after
    /// bodies were added (each takes one island and tree nodes), as islands in use and in the pool
    /// are kept to one for every moving body and some to spare.
    /// </summary>
    public static void ReserveIslands(World world, int movingBodies)
    {
        if (s_unreachable) return;
        try
        {
            var pool = IslandPool(world);
            // Every moving body may come to stand in an island of its own (a pile of boxes knocked
            // apart): the islands in use and in the pool together are kept at least that many.
            int wanted = Math.Max(IslandsInReserve, movingBodies + IslandsInReserve - world.Islands.Count);
            for (int i = pool.Count; i < wanted; i++)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(MostIslandBodyRoom);
                pool.Push(island);
            }
            // Every island is in the world or in the pool: the pool can take all of them back.
            // Room is made twice over, so that islands the library makes itself (more bodies
            // parting in one step than the pool holds) do not make it grow in play.
            int islands = world.Islands.Count + pool.Count;
            if (pool.EnsureCapacity(0) < islands) pool.EnsureCapacity(islands * 2);
            // Islands that come to rest in one step are listed first, then put to sleep: after a
            // level loads, all of them do so together.
            var sleeping = SleepingIslands(world);
            if (sleeping.EnsureCapacity(0) < islands) sleeping.EnsureCapacity(islands * 2);
            var tree = world.DynamicTree;
            FreeNodes(tree).EnsureCapacity(tree.Nodes.Length);
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
    }

    /// <summary>
    /// Tops the pool of spare contact pairs up, after colliders joined the world: a rolling ball
    /// touches more pieces at once than it ever has now and then, and each new pair takes one.
    /// The pool also gets room to take every pair back when they part.
    /// </summary>
    /// <summary>Sizes the step's lists were last given room for, so that room is made only when they may have outgrown it.</summary>
    public struct Reserved
    {
        public int Pairs, Proxies;
    }

    public static void ReserveArbiters(World world, ref Reserved reserved)
    {
        if (s_unreachable) return;
        try
        {
            var pool = ArbiterPool(world);
            for (int i = pool.Count; i < ArbitersInReserve; i++) pool.Push(new Arbiter());
            // Each pair in use holds one contact record.
            int pairs = world.RawData.Contacts.Length + pool.Count;
            pool.EnsureCapacity(pairs);
            var tree = world.DynamicTree;
            int proxies = tree.Proxies.Count;
            if (pairs <= reserved.Pairs && proxies <= reserved.Proxies) return;
            reserved.Pairs = Math.Max(pairs, reserved.Pairs);
            reserved.Proxies = Math.Max(proxies, reserved.Proxies);
            // The step's own lists of pairs made, handed on and broken in one step, and the
            // tree's list of shapes that moved (a resting drum waking moves all its pieces at once).
            ReserveBag(World(world, "deferredArbiters"), reserved.Pairs);
            ReserveBag(World(world, "brokenArbiters"), reserved.Pairs);
            (World(world, "dispatchArbiters") as List<Arbiter>)?.EnsureCapacity(reserved.Pairs);
            (World(world, "retiredArbiters") as List<Arbiter>)?.EnsureCapacity(reserved.Pairs);
            ReserveBag(typeof(DynamicTree).GetField("movedProxies", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree), reserved.Proxies);
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
    }

    /// <summary>
    /// Gives every island, in the world and in the pool, room for the moving bodies that could
    /// come to share it (bodies piled together, or knocked into one another); the library made
    /// some of them with room for a few.
    /// </summary>
    public static void ReserveIslandRoom(World world, int movingBodies, ref int reservedRoom)
    {
        if (s_unreachable) return;
        int room = Math.Clamp(movingBodies, IslandBodyRoom, MostIslandBodyRoom);
        // Islands made since (for new bodies) come from the pool, which the step keeps topped up with roomy ones.
        if (room <= reservedRoom && IslandPool(world).Count >= IslandsInReserve) return;
        reservedRoom = room;
        try
        {
            foreach (var island in world.Islands)
                if (HoldsMovingBody(island)) IslandBodies(island).EnsureCapacity(room);
            foreach (var island in IslandPool(world)) IslandBodies(island).EnsureCapacity(room);
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
    }

    // Every body stands in an island of its own at first; a static body's never takes in another.
    private static bool HoldsMovingBody(Island island)
    {
        foreach (var body in island.Bodies)
            if (body.MotionType != Jitter2.Dynamics.MotionType.Static) return true;
        return false;
    }

    private static object? World(World world, string field) =>
        typeof(World).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(world);

    /// <summary>Gives one of the library's bags room for <paramref name="count"/> items, when its layout is the known one.</summary>
    private static void ReserveBag(object? bag, int count)
    {
        var ensure = bag?.GetType().GetMethod("EnsureCapacity", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance, [typeof(int)]);
        ensure?.Invoke(bag, [count]);
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_QueryStack")]
    private static extern Stack<int> RayQueryStack(DynamicTree? tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref readonly Stack<(Island, bool)> SleepingIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref readonly Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref readonly Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> ContactSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<JBody> ConnectionList(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref readonly Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref readonly HashSet<JBody> IslandBodies(Island island);
}
