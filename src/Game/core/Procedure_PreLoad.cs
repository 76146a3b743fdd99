using System.Globalization;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Shows the loading screen while the asset packages open. The bar fills by half the frame's
/// time each frame, two seconds in all, but never past the share of packages loaded, nor past half while their number is not
/// known yet; when full, the screens go and the main menu procedure starts. The game root (and with
/// it the level) is made as soon as every package is open, behind the loading screen, so the menu
/// takes input right after the bar is full; with no packages it is made behind the menu.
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

    /// <summary>Share the bar may reach while the number of packages is not known yet.</summary>
    public const float ShareBeforeCount = 0.5f;

    // Set when the packages' number came, zero included.
    private bool _countKnown;

    /// <summary>Whether the number of packages has come (it may be zero).</summary>
    public bool CountKnown => _countKnown;

    // The frame the game root was made in: its first frame, where the level is built, comes in the next.
    private int _rootFrame = -1;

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
            _countKnown = true;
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
        // The frame's own time, not the engine's scaled time, which stops at a tenth of a second a
        // frame: the level is built behind this screen, and its long frame must not stretch the two seconds.
        loadSchedule += Time.UnscaledDeltaTime * 0.5f;
        // Before the count arrives the bar may go halfway; with no packages the share is 0/0, which caps nothing.
        float loaded = _countKnown ? CurrLoadNum / MaxProload : ShareBeforeCount;
        if (loadSchedule > loaded) loadSchedule = loaded;
        _loadingUi?.updateSlider(loadSchedule);
        bool allOpen = _countKnown && MaxProload > 0 && CurrLoadNum >= MaxProload;
        if (allOpen && _rootFrame < 0 && loadSchedule < 1f)
        {
            // Everything is there: the sounds are read and the level is built while the bar goes on filling.
            SoundMgr.Instance.PreloadEffects();
            CreateGameRoot();
            _rootFrame = Time.FrameCount;
        }
        // The bar waits for the level's first frame, so the menu never shows before the level does.
        if (loadSchedule >= 1f && Time.FrameCount > _rootFrame)
        {
            bool made = _rootFrame >= 0;
            if (!made) SoundMgr.Instance.PreloadEffects();
            UIMgr.Instance.DestroyAllView();
            ChangeState<Procedure_Meun>(procedureOwner);
            if (!made) CreateGameRoot();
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
