namespace Quenby.Game;

/// <summary>The main menu over the level: shows "UI_Main" and starts the background music.</summary>
public sealed class Procedure_Meun : ProcedureBase
{
    protected internal override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        UIMgr.Instance.ShowUIView("UI_Main", "");
        SoundMgr.Instance.play_music(SoundName.BgMusic, true);
    }
}
