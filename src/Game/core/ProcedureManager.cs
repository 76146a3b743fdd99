namespace Quenby.Game;

/// <summary>
/// Owner of the procedure machine. <see cref="GameLanch"/> initialises it at start-up and drives
/// the current procedure every frame through <see cref="OnUpdate"/>.
/// </summary>
public sealed class ProcedureManager : BaseManager<ProcedureManager>, IProcedureManager
{
    private IFsmManager? m_FsmManager;
    private IFsm<IProcedureManager>? m_ProcedureFsm;

    public ProcedureBase? CurrentProcedure => (ProcedureBase?)Machine.CurrentState;

    /// <summary>Seconds in the current procedure; stays 0 under the per-frame drive, which does not advance it.</summary>
    public float CurrentProcedureTime => Machine.CurrentStateTime;

    /// <summary>Whether <see cref="Initialize"/> has made the machine.</summary>
    public bool IsInitialized => m_ProcedureFsm is not null;

    private IFsm<IProcedureManager> Machine =>
        m_ProcedureFsm ?? throw new FrameworkException("You must initialize procedure first.");

    public void Initialize(IFsmManager fsmManager, params ProcedureBase[] procedures)
    {
        m_FsmManager = fsmManager ?? throw new FrameworkException("FSM manager is invalid.");
        m_ProcedureFsm = fsmManager.CreateFsm<IProcedureManager>(this, procedures);
    }

    public void StartProcedure<T>() where T : ProcedureBase => Machine.Start<T>();

    public void StartProcedure(Type procedureType) => Machine.Start(procedureType);

    public bool HasProcedure<T>() where T : ProcedureBase => Machine.HasState<T>();

    public bool HasProcedure(Type procedureType) => Machine.HasState(procedureType);

    public T? GetProcedure<T>() where T : ProcedureBase => Machine.GetState<T>();

    public ProcedureBase? GetProcedure(Type procedureType) => (ProcedureBase?)Machine.GetState(procedureType);

    /// <summary>The same as <c>OnUpdate(1, 1)</c>.</summary>
    public void Update() => OnUpdate(1f, 1f);

    /// <summary>
    /// Calls the current procedure's update directly with the given times; the machine's time in
    /// the state is not advanced. Nothing happens before the machine is started.
    /// </summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        var machine = Machine;
        machine.CurrentState?.OnUpdate(machine, elapseSeconds, realElapseSeconds);
    }

    /// <summary>Leaves the current procedure for <typeparamref name="T"/>; used by the main menu to start play.</summary>
    public void ChangeProcedure<T>() where T : ProcedureBase
    {
        var machine = Machine;
        var current = machine.CurrentState ?? throw new FrameworkException("Current state is invalid.");
        current.ChangeState<T>(machine);
    }

    /// <summary>Destroys the procedure machine in its registry and forgets both.</summary>
    public void Shutdown()
    {
        if (m_FsmManager is null) return;
        if (m_ProcedureFsm is not null)
        {
            m_FsmManager.DestroyFsm<IProcedureManager>();
            m_ProcedureFsm = null;
        }
        m_FsmManager = null;
    }
}
