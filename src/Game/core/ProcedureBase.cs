/*
 * Fixes the state machine's owner type to IProcedureManager and passes the callbacks below
 * straight on to FsmState, so a phase overrides only those it needs.
 */
namespace Quenby.Game;

/// <summary>Base of the game's top-level phases, the states of the procedure machine.</summary>
public abstract class ProcedureBase : FsmState<IProcedureManager>
{
    protected internal override void OnInit(IFsm<IProcedureManager> procedureOwner) => base.OnInit(procedureOwner);

    protected internal override void OnEnter(IFsm<IProcedureManager> procedureOwner) => base.OnEnter(procedureOwner);

    /// <summary>
    /// ProcedureManager.OnUpdate calls this directly on the current state, so time spent here does
    /// not show in CurrentProcedureTime; through its Update both times are 1.
    /// </summary>
    protected internal override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds) =>
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);

    protected internal override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown) => base.OnLeave(procedureOwner, isShutdown);

    protected internal override void OnDestroy(IFsm<IProcedureManager> procedureOwner) => base.OnDestroy(procedureOwner);
}
