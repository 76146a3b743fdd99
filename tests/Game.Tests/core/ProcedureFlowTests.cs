/*
 * Follows the game from its launch through preloading to the menu and the main game. Some tests
 * add the real launch component and step the host until a procedure is reached. Others build the
 * procedures by hand around scripted packages, whose callbacks the test fires itself, so that the
 * count and each loaded package arrive at a chosen frame. The procedures, settings, save data and
 * UI are reached through shared instances, and each test has its own GameWorld, created before
 * them and disposed at the end.
 */
using Quenby.Platform.Assets;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.core;

public sealed class ProcedureFlowTests : IDisposable
{
    private readonly GameWorld _world = new();

    public ProcedureFlowTests()
    {
        // Three balls and two skies decide the length of the unlock lists: "True,False,False" and
        // "True,False" in the tests below.
        _world.Tables(balls: 3, skys: 2);
        _world.Resource("GameRoot.json", "{\"name\":\"GameRoot\"}");
    }

    public void Dispose() => _world.Dispose();

    private static ProcedureManager Procedures => ProcedureManager.Instance;

    /// <summary>
    /// Adding the component is enough to run the start-up; the tests check its results without
    /// stepping a frame first.
    /// </summary>
    private static GameLanch Launch() => new GameObject("GameLanch").AddComponent<GameLanch>();

    /// <summary>
    /// Steps the host until the current procedure is a T and returns the number of steps, which is
    /// 0 if it already is one. The assertion ends the loop with a readable failure once maxFrames
    /// steps have not been enough.
    /// </summary>
    private int FramesUntil<T>(int maxFrames) where T : ProcedureBase
    {
        int frames = 0;
        while (Procedures.CurrentProcedure is not T)
        {
            Assert.True(frames++ < maxFrames, $"{typeof(T).Name} not reached in {maxFrames} frames");
            _world.Host.Step();
        }
        return frames;
    }

    [Fact]
    public void StartUpSetsUpTheApplicationAndAddsTheManagersInOrder()
    {
        var launch = Launch();
        Assert.False(Application.MultiTouchEnabled);
        Assert.Equal(60, Application.TargetFrameRate);
        // Child order is the order in which the managers were attached, so this list also fixes
        // their start-up sequence.
        var children = Enumerable.Range(0, launch.Transform.ChildCount).Select(i => launch.Transform.GetChild(i).GameObject.Name);
        Assert.Equal(["ResMgr", "SoundMgr", "EventMgr", "UIMgr", "LocalizationMgr", "ABPageMgr"], children);
        Assert.Same(EventMgr.Instance, launch.GameObject.Find("EventMgr")!.GetComponent<EventMgr>());
        Assert.Same(launch, GameLanch.GetInstance());
        Assert.IsType<Procedure_Launch>(Procedures.CurrentProcedure);
    }

    [Fact]
    public void FirstStartSavesTheDefaultsWithFreshUnlockLists()
    {
        Launch();
        // Reads the stored text back instead of asking the live save object, which proves that the
        // defaults were written to the settings.
        var save = SaveData.BeJson(SettingMgr.Instance.GetString("Quenby"));
        Assert.Equal("True,False,False", save.ballLockArr);
        Assert.Equal("True,False", save.skyBoxLockArr);
        Assert.True(save.isMusic);
        Assert.Equal(1, save.OutLevel);
    }

    /// <summary>
    /// One missing list causes both to be replaced: in the first row the fully unlocked balls fall
    /// back to "True,False,False" because the skies are missing. The rest of the record, here the 9
    /// coins, survives.
    /// </summary>
    [Theory]
    [InlineData("True,True,True", null)]
    [InlineData(null, "True,True")]
    public void AMissingUnlockListRebuildsBoth(string? balls, string? skys)
    {
        var stored = new SaveData { ballLockArr = balls, skyBoxLockArr = skys, Coin = 9 };
        SettingMgr.Instance.SetString("Quenby", SaveData.GetJson(stored));
        Launch();
        Assert.Equal("True,False,False", GameLocalMgr.Instance.ballLockArr);
        Assert.Equal("True,False", GameLocalMgr.Instance.skyBoxLockArr);
        // The rebuilt lists must also be in the settings, not just in memory.
        Assert.Contains("\"ballLockArr\":\"True,False,False\"", SettingMgr.Instance.GetString("Quenby"));
        Assert.Equal(9, GameLocalMgr.Instance.Coin);
    }

    [Fact]
    public void PresentUnlockListsAreKept()
    {
        // The first sky is locked here, unlike in a fresh list, so a needless rebuild would show.
        var stored = new SaveData { ballLockArr = "True,False,True", skyBoxLockArr = "False,True" };
        SettingMgr.Instance.SetString("Quenby", SaveData.GetJson(stored));
        Launch();
        Assert.Equal("True,False,True", GameLocalMgr.Instance.ballLockArr);
        Assert.Equal("False,True", GameLocalMgr.Instance.skyBoxLockArr);
    }

    [Fact]
    public void WithNoPackagesTheMenuComesAfterTwoSecondsOfPreloadThenTheGameRoot()
    {
        StreamingAssets.Path = Path.Combine(_world.Folder, "no-packages");
        Launch();
        _world.Host.Step();
        Assert.IsType<Procedure_PreLoad>(Procedures.CurrentProcedure);
        var preload = Procedures.GetProcedure<Procedure_PreLoad>()!;
        // The main package is looked for on another thread; until it answers, the bar stops halfway.
        int waiting = 0;
        // The answer depends on a worker thread, so the wait is limited by real time and not by
        // frames. The frames stepped meanwhile are counted because the bar already fills during
        // them.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!preload.CountKnown && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            _world.Host.Step();
            waiting++;
        }
        Assert.True(preload.CountKnown);
        // Time spent waiting counts towards the total. If the answer took 200 frames, the bar
        // would have stopped at one half after 60, and the other half would need about 60 more,
        // hence the upper limit of waiting + 61.
        int frames = waiting + FramesUntil<Procedure_Meun>(400);
        // Half of each 1/60 s frame: 120 frames make 1, give or take float rounding; waiting past
        // the half only delays it.
        Assert.InRange(frames, 119, Math.Max(121, waiting + 61));
        Assert.Equal(0f, preload.MaxProload);
        Assert.True(preload.loadSchedule >= 1f);
        Assert.Equal(SoundName.BgMusic, SoundMgr.Instance.MusicClip);
        Assert.True(SoundMgr.Instance.MusicLoops);
        var root = GameObject.FindByName("GameRoot");
        Assert.NotNull(root);
        Assert.NotNull(root.GetComponent<GameRootCtrl>());
        Assert.Same(root, preload.GameRoot);
        Assert.Equal(0f, Procedures.CurrentProcedureTime);
    }

    /// <summary>
    /// Stores the callbacks it is given and does nothing else, so the preload moves on only when a
    /// test invokes them. PackageLoaded remains null for as long as init has not been called.
    /// </summary>
    private sealed class ScriptedPackages : IPackagePreloader
    {
        public Action<int>? ReportCount;
        public Action? PackageLoaded;
        public void judgePlatform(Action<int> callBack) => ReportCount = callBack;
        public void init(Action callBack) => PackageLoaded = callBack;
    }

    /// <summary>Managers and procedures as the start-up makes them, but with packages the test controls.</summary>
    private Procedure_PreLoad StartWith(ScriptedPackages packages)
    {
        // The save is loaded and the UI manager initialised before any procedure is entered. The
        // launch procedure is registered but skipped: the flow starts directly in the preload.
        GameLocalMgr.Instance.GetFromLocal();
        UIMgr.Instance.init();
        var preload = new Procedure_PreLoad(packages);
        Procedures.Initialize(new FsmManager(), new Procedure_Launch(), preload, new Procedure_Meun(), new Procedure_MainGame());
        Procedures.StartProcedure<Procedure_PreLoad>();
        return preload;
    }

    private void Frame()
    {
        // No launch component exists in these tests, so the procedures are driven by hand after
        // the host's step. The bar follows the host's frame time and not the 1 passed here: 60
        // frames of 1/60 s at half speed give 0.5.
        _world.Host.Step();
        Procedures.OnUpdate(1f, 1f);
    }

    [Fact]
    public void ALateCountPullsProgressBackAndOnlyAllPackagesFinishIt()
    {
        var packages = new ScriptedPackages();
        var preload = StartWith(packages);
        for (int i = 0; i < 60; i++) Frame();
        Assert.InRange(preload.loadSchedule, 0.49f, 0.51f);

        // With four packages announced and none loaded, the allowed progress is 0 of 4, so the bar
        // falls from one half to 0 on the next frame.
        packages.ReportCount!(4);
        Frame();
        Assert.Equal(0f, preload.loadSchedule);

        // Two of four packages allow exactly one half. 200 frames would be enough to fill the bar,
        // so its staying at 0.5 shows the limit at work.
        packages.PackageLoaded!();
        packages.PackageLoaded();
        for (int i = 0; i < 200; i++) Frame();
        Assert.Equal(0.5f, preload.loadSchedule);
        Assert.IsType<Procedure_PreLoad>(Procedures.CurrentProcedure);

        packages.PackageLoaded();
        packages.PackageLoaded();
        Assert.Equal(4f, preload.CurrLoadNum);
        int frames = 0;
        while (Procedures.CurrentProcedure is Procedure_PreLoad && frames++ < 100) Frame();
        // From one half to full at half the frame time: another second.
        Assert.InRange(frames, 59, 61);
        Assert.IsType<Procedure_Meun>(Procedures.CurrentProcedure);
    }

    [Fact]
    public void WithoutACountTheBarStopsHalfwayAndTheMenuWaits()
    {
        var packages = new ScriptedPackages();
        var preload = StartWith(packages);
        // At half speed 300 frames would fill the bar more than twice over, so only the missing
        // count can be holding it back.
        for (int i = 0; i < 300; i++) Frame();

        Assert.Equal(Procedure_PreLoad.ShareBeforeCount, preload.loadSchedule);
        Assert.IsType<Procedure_PreLoad>(Procedures.CurrentProcedure);
        Assert.Null(preload.GameRoot);
    }

    [Fact]
    public void TheGameRootIsMadeOnceEveryPackageIsOpenWhileTheBarStillFills()
    {
        var packages = new ScriptedPackages();
        var preload = StartWith(packages);
        packages.ReportCount!(2);
        packages.PackageLoaded!();
        Frame();
        Assert.Null(preload.GameRoot);

        // The second of two packages completes the set, and the root appears on the next frame,
        // while the preload is still the current procedure.
        packages.PackageLoaded();
        Frame();
        Assert.NotNull(preload.GameRoot);
        Assert.IsType<Procedure_PreLoad>(Procedures.CurrentProcedure);
        // Starts at 2 because two frames have already been run above and belong to the bar's two
        // seconds.
        int frames = 2;
        while (Procedures.CurrentProcedure is Procedure_PreLoad && frames++ < 200) Frame();
        // The bar's two seconds are kept: the menu comes when it is full, not sooner.
        Assert.InRange(frames, 119, 122);
        Assert.Single(GameObject.FindByName("GameRoot") is { } root ? [root] : Array.Empty<GameObject>());
    }

    [Fact]
    public void ACountOfZeroLoadsNothing()
    {
        var packages = new ScriptedPackages();
        var preload = StartWith(packages);
        // With nothing to load, init is not called, which is why no callback has been stored. The
        // bar must still move on the next frame.
        packages.ReportCount!(0);
        Assert.Null(packages.PackageLoaded);
        Frame();
        Assert.True(preload.loadSchedule > 0f);
    }

    /// <summary>
    /// An empty screen controller. The test registers it and adds a matching prefab resource, so
    /// that ShowUIView has something to open.
    /// </summary>
    public sealed class UI_Probe_Ctrl : UI_ctrl { }

    [Fact]
    public void StartingPlayAgainFromTheMenuReentersTheMainGameAndHidesTheScreens()
    {
        ComponentRegistry.Register<UI_Probe_Ctrl>();
        _world.Resource("UGUI/UI_Prefabs/UI_Probe.json", "{\"name\":\"UI_Probe\"}");
        StartWith(new ScriptedPackages());
        // In the second round the main game is already the current procedure. The change must
        // enter it again all the same, or the screen just shown would stay active.
        for (int round = 0; round < 2; round++)
        {
            UIMgr.Instance.ShowUIView("UI_Probe", "");
            Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Probe"));
            Procedures.ChangeProcedure<Procedure_MainGame>();
            Assert.IsType<Procedure_MainGame>(Procedures.CurrentProcedure);
            Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Probe"));
        }
    }

    /// <summary>
    /// Both "-" and "_" separate the parts of a tag. The regions TW and HK mean traditional script,
    /// but a script part outranks the region, so "zh-Hans-HK" is simplified. A bare "zh" is
    /// simplified too, and languages other than Chinese give English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", LanguageType.ChineseSimplified)]
    [InlineData("zh", LanguageType.ChineseSimplified)]
    [InlineData("zh-Hans-HK", LanguageType.ChineseSimplified)]
    [InlineData("zh-TW", LanguageType.ChineseTraditional)]
    [InlineData("zh_HK", LanguageType.ChineseTraditional)]
    [InlineData("zh-Hant", LanguageType.ChineseTraditional)]
    [InlineData("en-US", LanguageType.English)]
    [InlineData("fr-FR", LanguageType.English)]
    [InlineData("", LanguageType.English)]
    public void TheDeviceLanguageChoosesChineseScriptOrEnglish(string tag, LanguageType language) =>
        Assert.Equal(language, Procedure_Launch.LanguageOf(tag));

    [Fact]
    public void TheLaunchSetsTheLanguageFromTheDevice()
    {
        // Must be set before the launch, since the language is chosen while the launch runs.
        Application.SystemLanguage = "zh-TW";
        Launch();
        Assert.Equal(LanguageType.ChineseTraditional, LocalizationMgr.Instance.Language);
    }
}
