using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Quenby.Platform.Physics;

/// <summary>
/// Lays the library's contacts out in the order they began before its solver takes them; those
/// that began in the same step go in the order of their shapes.
/// </summary>
/// <remarks>
/// The solver takes contacts one after another in the order they lie, and new touches are laid
/// down in the order the library finds them: by walking a table hashed with the process's own
/// random seed. A ball that lands on three pieces at once came out a little differently in each
/// run of the game, and a whole level a lot. The library's own repeatable mode orders every
/// contact by its shapes instead of by when it began, and the autopilot lost more balls with it
/// on the later courses; this keeps the order of first touch and only settles the ties.
/// The contact store is the library's own field, reached by name: should a library version lay
/// it out otherwise, the contacts keep the library's order.
/// </remarks>
internal sealed class ContactOrder
{
    private static readonly Comparison<ArbiterKey> s_byShapes = static (x, y) =>
        x.Key1 != y.Key1 ? x.Key1.CompareTo(y.Key1) : x.Key2.CompareTo(y.Key2);

    private readonly World _world;
    private readonly PartitionedBuffer<ContactData>? _contacts;
    // When each contact the library holds began, as a running count; those gone are dropped after each step.
    private readonly Dictionary<ArbiterKey, long> _began = new(256);
    private readonly List<ArbiterKey> _new = new(32);
    private readonly List<ArbiterKey> _gone = new(32);
    private long[] _order = new long[256];
    private long _next;
    private bool _stepBegun;

    public ContactOrder(World world)
    {
        _world = world;
        _contacts = typeof(World).GetField("memContacts", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(world) as PartitionedBuffer<ContactData>;
        if (_contacts is null) return;
        world.PreStep += _ => _stepBegun = true;
        // The first substep comes after the step's new touches are laid down and before any solving.
        world.PreSubStep += _ =>
        {
            if (!_stepBegun) return;
            _stepBegun = false;
            Lay(_contacts);
        };
        world.PostStep += _ => DropGone();
    }

    /// <summary>Makes room for as many contacts as the library keeps room for, as colliders join rather than in play.</summary>
    public void Reserve(int pairs)
    {
        if (_contacts is null) return;
        _began.EnsureCapacity(pairs);
        _new.EnsureCapacity(pairs);
        _gone.EnsureCapacity(pairs);
        if (_order.Length < pairs) Array.Resize(ref _order, pairs);
    }

    private void Lay(PartitionedBuffer<ContactData> contacts)
    {
        var active = contacts.Active;
        int n = active.Length;
        if (_order.Length < n) Array.Resize(ref _order, Math.Max(n, _order.Length * 2));
        _new.Clear();
        for (int i = 0; i < n; i++)
        {
            if (_began.TryGetValue(active[i].Key, out long began)) _order[i] = began;
            else
            {
                _order[i] = -1;
                _new.Add(active[i].Key);
            }
        }
        if (_new.Count > 0)
        {
            _new.Sort(s_byShapes);
            for (int i = 0; i < _new.Count; i++) _began[_new[i]] = _next++;
            for (int i = 0; i < n; i++)
                if (_order[i] < 0) _order[i] = _began[active[i].Key];
        }
        // Mostly in order already: an insertion sort moves only the few out of place.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && _order[j - 1] > _order[j]; j--)
            {
                contacts.Swap(j - 1, j);
                (_order[j - 1], _order[j]) = (_order[j], _order[j - 1]);
            }
    }

    /// <summary>Forgets contacts the library no longer holds, so a touch made again later counts as new.</summary>
    private void DropGone()
    {
        _gone.Clear();
        foreach (var key in _began.Keys)
            if (!_world.GetArbiter(key.Key1, key.Key2, out _)) _gone.Add(key);
        for (int i = 0; i < _gone.Count; i++) _began.Remove(_gone[i]);
    }
}
