namespace Quenby.Game;

/// <summary>
/// Base of every state of a machine owned by a <typeparamref name="T"/>. The machine calls the
/// hooks: <see cref="OnInit"/> once when built, <see cref="OnEnter"/> and <see cref="OnLeave"/> on
/// each change, <see cref="OnUpdate"/> while current, <see cref="OnDestroy"/> when cleared.
/// </summary>
public abstract class FsmState<T> where T : class
{
    protected internal virtual void OnInit(IFsm<T> fsm) { }

    protected internal virtual void OnEnter(IFsm<T> fsm) { }

    protected internal virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) { }

    protected internal virtual void OnLeave(IFsm<T> fsm, bool isShutdown) { }

    protected internal virtual void OnDestroy(IFsm<T> fsm) { }

    /// <summary>Leaves this state for the machine's state of class <typeparamref name="TState"/>.</summary>
    protected internal void ChangeState<TState>(IFsm<T> fsm) where TState : FsmState<T>
    {
        var machine = AsMachine(fsm);
        machine.ChangeState<TState>();
    }

    /// <summary>Leaves this state for the machine's state of class <paramref name="stateType"/>.</summary>
    protected internal void ChangeState(IFsm<T> fsm, Type stateType)
    {
        var machine = AsMachine(fsm);
        Fsm<T>.CheckStateType(stateType);
        machine.ChangeState(stateType);
    }

    private static Fsm<T> AsMachine(IFsm<T>? fsm) =>
        fsm as Fsm<T> ?? throw new FrameworkException("FSM is invalid.");
}
