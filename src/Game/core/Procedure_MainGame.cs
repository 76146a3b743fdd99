namespace Quenby.Game;

/// <summary>
/// Play: every screen goes and the in-game screen "UI_Game" comes. The main menu enters it again
/// each time the player starts a level from the menu.
/// </summary>
public sealed class Procedure_MainGame : ProcedureBase
{
    protected internal override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        UIMgr.Instance.HideAllViews();
        UIMgr.Instance.ShowUIView("UI_Game", "");
    }
}
