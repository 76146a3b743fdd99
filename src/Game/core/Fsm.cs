/*
 * Runs one active state object at a time on behalf of an owner and passes it the frame updates.
 * Create checks its input, stores the owner and adds the states; Start then enters the first one,
 * Update drives whichever is current, and ChangeState leaves it for another. States are stored
 * under their runtime class, so that class is the key for starting, switching and lookup. The
 * named data outlives state changes and goes when Clear or Shutdown empties the machine. After
 * either, no state is left to start, so a new machine has to be created.
 */
namespace Quenby.Game;

/// <summary>
/// A finite-state machine owned by a <typeparamref name="T"/>: at most one state per state class,
/// one current state, seconds spent in it, and named data shared by its states.
/// </summary>
/// <remarks>Main thread only. Misuse raises <see cref="FrameworkException"/> with a fixed message.</remarks>
public sealed class Fsm<T> : FsmBase, IFsm<T> where T : class
{
    private T? m_Owner;
    private readonly Dictionary<Type, FsmState<T>> m_States = new();
    private readonly Dictionary<string, object?> m_Datas = new(StringComparer.Ordinal);
    private FsmState<T>? m_CurrentState;
    private float m_CurrentStateTime;
    /// <summary>
    /// Starts true, so a machine made with the bare constructor counts as destroyed and
    /// FsmManager.Update passes over it; Build sets it to false.
    /// </summary>
    private bool m_IsDestroyed = true;

    /// <summary>An empty machine; <see cref="Create(string, T, FsmState{T}[])"/> makes a usable one.</summary>
    public Fsm() { }

    public T? Owner => m_Owner;
    public override Type OwnerType => typeof(T);
    public override int FsmStateCount => m_States.Count;
    public override bool IsRunning => m_CurrentState is not null;
    public override bool IsDestroyed => m_IsDestroyed;
    public FsmState<T>? CurrentState => m_CurrentState;
    public override string? CurrentStateName => m_CurrentState?.GetType().FullName;
    public override float CurrentStateTime => m_CurrentStateTime;

    /// <summary>Builds a machine over the states, calling each state's <c>OnInit</c> as it is added. It is not started.</summary>
    public static Fsm<T> Create(string name, T owner, params FsmState<T>[] states) => Build(name, owner, states);

    /// <inheritdoc cref="Create(string, T, FsmState{T}[])"/>
    public static Fsm<T> Create(string name, T owner, List<FsmState<T>> states) => Build(name, owner, states);

    private static Fsm<T> Build(string name, T owner, IReadOnlyList<FsmState<T>>? states)
    {
        if (owner is null) throw new FrameworkException("FSM owner is invalid.");
        if (states is null || states.Count < 1) throw new FrameworkException("FSM states is invalid.");
        // The owner is set before any state is added, so OnInit can already read it.
        var fsm = new Fsm<T> { Name = name, m_Owner = owner, m_IsDestroyed = false };
        for (int i = 0; i < states.Count; i++) fsm.AddState(states[i]);
        return fsm;
    }

    private void AddState(FsmState<T>? state)
    {
        if (state is null) throw new FrameworkException("FSM states is invalid.");
        var type = state.GetType();
        if (m_States.ContainsKey(type))
            throw new FrameworkException($"FSM '{typeof(T).FullName}' state '{type.FullName}' is already exist.");
        m_States.Add(type, state);
        // Runs once the state is stored, so OnInit can look up itself and the states listed before
        // it, but not later ones. FsmManager registers the machine after Create returns, so it
        // cannot be found there yet either.
        state.OnInit(this);
    }

    /// <summary>Leaves the current state as a shutdown, destroys every state and empties the machine.</summary>
    public void Clear()
    {
        // The hooks run before anything is emptied, so OnLeave and OnDestroy can still use the
        // owner, the other states and the data.
        m_CurrentState?.OnLeave(this, true);
        foreach (var state in m_States.Values) state.OnDestroy(this);
        Name = string.Empty;
        m_Owner = null;
        m_States.Clear();
        m_Datas.Clear();
        m_CurrentState = null;
        m_CurrentStateTime = 0f;
        m_IsDestroyed = true;
    }

    public void Start<TState>() where TState : FsmState<T> => StartAt(typeof(TState));

    public void Start(Type stateType)
    {
        if (IsRunning) throw new FrameworkException("FSM is running, can not start again.");
        CheckStateType(stateType);
        StartAt(stateType);
    }

    private void StartAt(Type stateType)
    {
        if (IsRunning) throw new FrameworkException("FSM is running, can not start again.");
        if (!m_States.TryGetValue(stateType, out var state))
            throw new FrameworkException($"FSM '{typeof(T).FullName}' can not start state '{stateType.FullName}' which is not exist.");
        m_CurrentStateTime = 0f;
        // Set before OnEnter, so the entered state is already current and may itself call
        // ChangeState.
        m_CurrentState = state;
        state.OnEnter(this);
    }

    public bool HasState<TState>() where TState : FsmState<T> => m_States.ContainsKey(typeof(TState));

    public bool HasState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.ContainsKey(stateType);
    }

    /// <summary>
    /// Matches the exact class: asking for a base class of a stored state gives null.
    /// </summary>
    public TState? GetState<TState>() where TState : FsmState<T> =>
        m_States.TryGetValue(typeof(TState), out var state) ? (TState)state : null;

    public FsmState<T>? GetState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.TryGetValue(stateType, out var state) ? state : null;
    }

    public FsmState<T>[] GetAllStates()
    {
        var all = new FsmState<T>[m_States.Count];
        m_States.Values.CopyTo(all, 0);
        return all;
    }

    public void GetAllStates(List<FsmState<T>> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_States.Values);
    }

    public bool HasData(string name) => m_Datas.ContainsKey(CheckDataName(name));

    /// <summary>
    /// A missing name and a stored null both give the default; HasData tells them apart. The cast
    /// must fit the stored type: an int 3 read as a float throws InvalidCastException.
    /// </summary>
    public TData? GetData<TData>(string name) => GetData(name) is { } data ? (TData)data : default;

    public object? GetData(string name) => m_Datas.TryGetValue(CheckDataName(name), out var data) ? data : null;

    /// <summary>
    /// The cast to object picks the untyped overload; without it this method would call itself
    /// without end.
    /// </summary>
    public void SetData<TData>(string name, TData data) => SetData(name, (object?)data);

    public void SetData(string name, object? data) => m_Datas[CheckDataName(name)] = data;

    public bool RemoveData(string name) => m_Datas.Remove(CheckDataName(name));

    /// <summary>Advances the current state's time and calls its <c>OnUpdate</c>.</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_CurrentState is null) return;
        // Time is added before the hook, so a first update of 0.02 seconds shows OnUpdate 0.02,
        // not 0. If the hook changes state, the new state gets its first OnUpdate on the next
        // call.
        m_CurrentStateTime += elapseSeconds;
        m_CurrentState.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    /// <summary>Forgets the owner, states, data and current state without calling any state hook.</summary>
    public override void Shutdown()
    {
        // FsmManager's DestroyFsm and Shutdown end here, so cleanup placed in OnLeave or OnDestroy
        // runs through Clear, not through them.
        m_Owner = null;
        m_States.Clear();
        m_Datas.Clear();
        m_CurrentState = null;
        m_CurrentStateTime = 0f;
        m_IsDestroyed = true;
    }

    public void ChangeState<TState>() where TState : FsmState<T> => ChangeTo(typeof(TState));

    public void ChangeState(Type stateType)
    {
        if (m_CurrentState is null) throw new FrameworkException("Current state is invalid.");
        CheckStateType(stateType);
        ChangeTo(stateType);
    }

    /// <summary>Leaves the current state and enters the target, which may be the current state itself.</summary>
    private void ChangeTo(Type stateType)
    {
        if (m_CurrentState is null) throw new FrameworkException("Current state is invalid.");
        // The target is looked up before OnLeave, so a failed change leaves the current state and
        // its time untouched.
        if (!m_States.TryGetValue(stateType, out var state))
            throw new FrameworkException($"FSM '{typeof(T).FullName}' can not change state to '{stateType.FullName}' which is not exist.");
        // During OnLeave the old state is still current and its time not yet reset, so the hook
        // can read how long it lasted.
        m_CurrentState.OnLeave(this, false);
        m_CurrentStateTime = 0f;
        m_CurrentState = state;
        state.OnEnter(this);
    }

    internal static void CheckStateType(Type? stateType)
    {
        if (stateType is null) throw new FrameworkException("State type is invalid.");
        // FsmState itself passes this test, but a lookup for it finds nothing, since states are
        // stored under their concrete classes.
        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
            throw new FrameworkException($"State type '{stateType.FullName}' is invalid.");
    }

    private static string CheckDataName(string? name)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Data name is invalid.");
        return name;
    }
}
