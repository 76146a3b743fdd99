namespace Quenby.Game;

/// <summary>
/// Holds the game's state machines. A machine's key is its owner class's full name, followed by
/// "." and its name when it has one; the lookups by owner class therefore find the nameless
/// machine of that class, which is the only kind the game makes.
/// </summary>
public sealed class FsmManager : IFsmManager
{
    private readonly Dictionary<string, FsmBase> m_Fsms = new(StringComparer.Ordinal);
    private readonly List<FsmBase> m_TempFsms = new();

    public int Count => m_Fsms.Count;

    public bool HasFsm<T>() where T : class => InternalHasFsm(KeyOf(typeof(T), string.Empty));

    public IFsm<T>? GetFsm<T>() where T : class => InternalGetFsm(KeyOf(typeof(T), string.Empty)) as IFsm<T>;

    public FsmBase[] GetAllFsms()
    {
        var all = new FsmBase[m_Fsms.Count];
        m_Fsms.Values.CopyTo(all, 0);
        return all;
    }

    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => CreateFsm(string.Empty, owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class =>
        Register(name, Fsm<T>.Create, owner, states);

    public IFsm<T> CreateFsm<T>(T owner, List<FsmState<T>> states) where T : class => CreateFsm(string.Empty, owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states) where T : class =>
        Register(name, Fsm<T>.Create, owner, states);

    private Fsm<T> Register<T, TStates>(string name, Func<string, T, TStates, Fsm<T>> create, T owner, TStates states) where T : class
    {
        string key = KeyOf(typeof(T), name);
        if (InternalHasFsm(key)) throw new FrameworkException($"Already exist FSM '{name}'.");
        var fsm = create(name, owner, states);
        m_Fsms.Add(key, fsm);
        return fsm;
    }

    public bool DestroyFsm<T>() where T : class => InternalDestroyFsm(KeyOf(typeof(T), string.Empty));

    /// <summary>Updates every machine that is not destroyed, over a copy so a machine may create or destroy others.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_TempFsms.Clear();
        if (m_Fsms.Count <= 0) return;
        m_TempFsms.AddRange(m_Fsms.Values);
        foreach (var fsm in m_TempFsms)
        {
            if (fsm.IsDestroyed) continue;
            fsm.Update(elapseSeconds, realElapseSeconds);
        }
    }

    /// <summary>Shuts every machine down and forgets them all.</summary>
    public void Shutdown()
    {
        foreach (var fsm in m_Fsms.Values) fsm.Shutdown();
        m_Fsms.Clear();
        m_TempFsms.Clear();
    }

    private static string KeyOf(Type ownerType, string? name) =>
        string.IsNullOrEmpty(name) ? ownerType.FullName! : ownerType.FullName + "." + name;

    private bool InternalHasFsm(string key) => m_Fsms.ContainsKey(key);

    private FsmBase? InternalGetFsm(string key) => m_Fsms.TryGetValue(key, out var fsm) ? fsm : null;

    private bool InternalDestroyFsm(string key)
    {
        if (!m_Fsms.TryGetValue(key, out var fsm)) return false;
        fsm.Shutdown();
        return m_Fsms.Remove(key);
    }
}
