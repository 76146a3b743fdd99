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
/// The books are the library's own fields, reached by name: should a library version lay them out
/// otherwise, nothing is reserved and the library grows them on first use as before.
/// </remarks>
internal static class LibraryBookkeeping
{
    // The room a first touch would make (a set's first size is 3, a list's 4).
    private const int FirstTouchRoom = 3;
    private const int FirstConnectionRoom = 4;
    private const int IslandBodyRoom = 3;
    /// <summary>Contact pairs each shard of the pair table holds before it grows.</summary>
    private const int PairsPerShard = 8;
    /// <summary>Islands a world keeps in its pool, for moving bodies that part within one step.</summary>
    private const int IslandsInReserve = 8;

    private static bool s_unreachable;

    public static void ReserveForBody(JBody body, bool moving)
    {
        if (s_unreachable) return;
        try
        {
            ContactSet(body).EnsureCapacity(FirstTouchRoom);
            if (moving) ConnectionList(body).EnsureCapacity(FirstConnectionRoom);
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
    }

    /// <summary>Sizes the shards of a new world's table of contact pairs.</summary>
    public static void ReserveForWorld(World world)
    {
        const BindingFlags own = BindingFlags.NonPublic | BindingFlags.Instance;
        var table = typeof(World).GetField("arbiters", own)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", own)?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard.EnsureCapacity(PairsPerShard);
    }

    /// <summary>Tops the world's island pool up; allocates only after bodies were added (each takes one).</summary>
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
        }
        catch (MissingFieldException)
        {
            s_unreachable = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> ContactSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<JBody> ConnectionList(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref readonly Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref readonly HashSet<JBody> IslandBodies(Island island);
}
