using System.Globalization;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Shows the loading screen while the asset packages open. The bar fills by half the frame time
/// each frame, but never past the share of packages loaded; when full, the screens go, the main
/// menu procedure starts and the game root is made behind it.
/// </summary>
public sealed class Procedure_PreLoad : ProcedureBase
{
    /// <summary>The built-in template the game root is made from.</summary>
    public const string GameRootPath = "GameRoot";

    private readonly IPackagePreloader? _packages;

    public UI_Loading_Ctrl? _loadingUi;

    /// <summary>Number of packages to open; 0 until the count is reported.</summary>
    public float MaxProload;

    /// <summary>Number of packages opened so far.</summary>
    public float CurrLoadNum;

    /// <summary>The progress shown, 0 to 1.</summary>
    public float loadSchedule;

    /// <summary>The procedure machine, stored on every update.</summary>
    public IFsm<IProcedureManager>? curProcedureOwner;

    /// <summary>Opens the packages through <see cref="ABPageMgr"/>.</summary>
    public Procedure_PreLoad() { }

    /// <summary>Opens the packages through <paramref name="packages"/> instead.</summary>
    public Procedure_PreLoad(IPackagePreloader packages) => _packages = packages ?? throw new ArgumentNullException(nameof(packages));

    /// <summary>The game root made when loading finished, or null.</summary>
    public GameObject? GameRoot { get; private set; }

    protected internal override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Log.Info("*******启动预加载************");
        _loadingUi = UIMgr.Instance.ShowUIView("UI_Loading", "") as UI_Loading_Ctrl;
        var packages = _packages ?? ABPageMgr.Instance;
        packages.judgePlatform(count =>
        {
            MaxProload = count;
            if (count > 0) packages.init(OnePackageLoaded);
        });
    }

    private void OnePackageLoaded()
    {
        CurrLoadNum += 1f;
        Log.Info("当前加载AB数量：" + CurrLoadNum.ToString(CultureInfo.InvariantCulture));
    }

    protected internal override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        curProcedureOwner = procedureOwner;
        loadSchedule += Time.DeltaTime * 0.5f;
        // Before the count arrives (or with no packages) the share is 0/0, which caps nothing.
        float loaded = CurrLoadNum / MaxProload;
        if (loadSchedule > loaded) loadSchedule = loaded;
        _loadingUi?.updateSlider(loadSchedule);
        if (loadSchedule >= 1f)
        {
            SoundMgr.Instance.PreloadEffects();
            UIMgr.Instance.DestroyAllView();
            ChangeState<Procedure_Meun>(procedureOwner);
            CreateGameRoot();
        }
    }

    protected internal override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        UIMgr.Instance.HideAllViews();
    }

    /// <summary>Makes the game root from its template and gives it the level session; null when the template is missing.</summary>
    public GameObject? CreateGameRoot()
    {
        var template = ResMgr.Instance.GetAssetCache<Template>(GameRootPath);
        if (template is null)
        {
            Log.Error($"The built-in template \"{GameRootPath}\" is missing; no level is built.");
            return null;
        }
        var root = template.Instantiate();
        root.AddComponent<GameRootCtrl>();
        GameRoot = root;
        return root;
    }
}
