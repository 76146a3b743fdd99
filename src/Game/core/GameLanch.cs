using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Entry of the game's own logic, placed on an object of the start scene. When created it sets up
/// the application, loads the save record, adds the managers as children of its object and starts
/// the procedure machine at <see cref="Procedure_Launch"/>; every frame it drives the current procedure.
/// </summary>
public sealed class GameLanch : SingletonAutoMono<GameLanch>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        // A second copy is already on its way out: running the start-up again would make a second
        // procedure machine, which the registry refuses.
        if (!IsTheInstance)
        {
            Log.Warning("A second GameLanch was created; it is destroyed and starts nothing.");
            return;
        }

        Application.MultiTouchEnabled = false;
        Application.TargetFrameRate = 60;

        GameLocalMgr.Instance.GetFromLocal();
        ControlSettings.Load();

        AddManager<ResMgr>();
        AddManager<SoundMgr>();
        AddManager<EventMgr>();
        AddManager<UIMgr>();
        AddManager<LocalizationMgr>();
        AddManager<ABPageMgr>();

        UIMgr.Instance.init();

        var fsmManager = new FsmManager();
        ProcedureBase[] procedures =
        {
            new Procedure_Launch(),
            new Procedure_PreLoad(),
            new Procedure_Meun(),
            new Procedure_MainGame(),
        };
        ProcedureManager.Instance.Initialize(fsmManager, procedures);
        ProcedureManager.Instance.StartProcedure<Procedure_Launch>();
    }

    /// <summary>
    /// The procedures are driven with a constant 1 second for both times, not the frame time; the
    /// procedures that need the frame time read it from the clock themselves.
    /// </summary>
    protected override void OnFrame()
    {
        if (IsTheInstance) ProcedureManager.Instance.OnUpdate(1f, 1f);
    }

    /// <summary>A child object named after the manager class, carrying the manager, which registers itself.</summary>
    private T AddManager<T>() where T : Component, new()
    {
        var owner = new GameObject(typeof(T).Name);
        owner.Transform.SetParent(Transform, false);
        return owner.AddComponent<T>();
    }
}
