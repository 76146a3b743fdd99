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
/// left). Their room is made as bodies and colliders join the world.
/// The books are the library's own fields, reached by name: should a library version lay them out
/// otherwise, nothing is reserved and the library grows them on first use as before.
/// </remarks>
internal static class LibraryBookkeeping
{
    // The room a first touch would make (a set's first size is 3, a list's 4).
    private const int FirstTouchRoom = 3;
    private const int FirstConnectionRoom = 4;
    /// <summary>Pairs a moving body has room for: a ball on small tiles or at the seam of several pieces touches many at once.</summary>
    private const int MovingTouchRoom = 16;
    private const int IslandBodyRoom = 3;
    /// <summary>Contact pairs each shard of the pair table holds before it grows.</summary>
    private const int PairsPerShard = 8;
    /// <summary>Islands a world keeps in its pool, for moving bodies that part within one step.</summary>
    private const int IslandsInReserve = 8;
    /// <summary>Spare contact pairs a world keeps after colliders join: touches the ball makes beyond the most it had at once.</summary>
    private const int ArbitersInReserve = 64;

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
    /// bodies were added (each takes one island and tree nodes).
    /// </summary>
    public static void ReserveIslands(World world)
    {
        if (s_unreachable) return;
        try
        {
            var pool = IslandPool(world);
            for (int i = pool.Count; i < IslandsInReserve; i++)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(IslandBodyRoom);
                pool.Push(island);
            }
            // Every island is in the world or in the pool: the pool can take all of them back.
            pool.EnsureCapacity(world.Islands.Count + pool.Count);
            // Islands that come to rest in one step are listed first, then put to sleep: after a
            // level loads, all of them do so together.
            SleepingIslands(world).EnsureCapacity(world.Islands.Count);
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
    public static void ReserveArbiters(World world)
    {
        if (s_unreachable) return;
        try
        {
            var pool = ArbiterPool(world);
            for (int i = pool.Count; i < ArbitersInReserve; i++) pool.Push(new Arbiter());
            // Each pair in use holds one contact record.
            pool.EnsureCapacity(world.RawData.Contacts.Length + pool.Count);
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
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
