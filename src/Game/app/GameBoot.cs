using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// What runs in the engine once a host exists: the one place where the game's first objects
/// are made, for the window and for headless runs alike.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene name that starts the game itself; also what no --scene means.</summary>
    public const string GameScene = "game";

    /// <summary>The publisher's placements on a stand-in screen.</summary>
    public const string AdsDemoScene = "ads-demo";

    /// <summary>A screen with every kind of widget, a tip and the coin fly-in, for looking at the UI.</summary>
    public const string UiDemoScene = "ui-demo";

    /// <summary>Every scene <see cref="Start"/> knows, with what a person sees in it, in the order --help lists them.</summary>
    public static IReadOnlyList<(string Name, string Shows)> Scenes { get; } =
    [
        (GameScene, "the game itself (the default)"),
        (PlayDemo.SceneName, "a course with every level object, played with the mouse, the keys or a gamepad"),
        (ScreensDemo.SceneName, "every screen in turn, 90 frames each"),
        (UiDemoScene, "every UI widget, tips and the coin fly-in"),
        (SkinsDemo.SceneName, "every ball skin in a row under the skies in turn, with the win, impact and coin effects"),
        (PhysicsDemo.SceneName, "a ball on rigid bodies down a ramp, through a half-pipe, past a pusher and a trigger"),
        (HelpersDemo.SceneName, "merged level blocks, a flow-light picture, a scratch card, a joystick, the pointer look-ups and more"),
        (AdsDemoScene, "the publisher's placements on a stand-in screen"),
    ];

    /// <summary>Whether <see cref="Start"/> knows the scene; null is the game.</summary>
    public static bool IsKnownScene(string? scene)
    {
        if (scene is null) return true;
        foreach (var (name, _) in Scenes)
            if (name == scene) return true;
        return false;
    }

    /// <summary>Builds the starting scene for <paramref name="options"/> in <paramref name="engine"/>.</summary>
    /// <exception cref="ArgumentException">The options name a scene that does not exist.</exception>
    public static void Start(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (!IsKnownScene(options.Scene)) throw new ArgumentException($"unknown scene \"{options.Scene}\"");

        // Templates and screens name components by class name: the engine's (bodies, colliders,
        // meshes, lights, widgets) and the game's.
        ComponentRegistry.RegisterAssembly(typeof(Engine).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameBoot).Assembly);
        Application.SystemLanguage = options.Language ?? DesktopLanguage() ?? Application.SystemLanguage;
        DeveloperMode.Enabled = options.Developer;

        // The publisher layer starts beside the game, which never waits for it.
        PublisherBoot.Start(engine, options.Host, PlayerStore.Current, options.PublisherApi);

        s_firstScene = (engine, options);
        BuildScene(engine, options);
    }

    private static (Engine Engine, GameOptions Options)? s_firstScene;

    /// <summary>
    /// Closes the open packages and forgets every manager and loaded table, so that the game can
    /// start afresh in another engine of this process (tests and the bench do).
    /// </summary>
    internal static void ForgetGame()
    {
        foreach (var package in AssetPackage.OpenPackages()) package.Unload();
        StreamingAssets.Reset();
        SingletonRegistry.ResetAll();
        GameConfigDataBase.dataDic.Clear();
        DeveloperMode.Enabled = false;
        s_firstScene = null;
    }

    /// <summary>
    /// Loads the run's first scene again: every object not kept across scene loads goes at the end
    /// of this frame, and the scene is built anew at the start of the next one, so the new objects
    /// never meet the old. Does nothing before <see cref="Start"/>.
    /// </summary>
    public static void LoadFirstScene()
    {
        if (s_firstScene is not ({ } engine, { } options) || !ReferenceEquals(Engine.CurrentOrNull, engine)) return;
        engine.Scene.UnloadScene();
        engine.MainThread.Post(() => BuildScene(engine, options));
    }

    private static void BuildScene(Engine engine, GameOptions options)
    {
        // Demo scenes join this switch (and IsKnownScene) under their own names.
        switch (options.Scene)
        {
            case null or GameScene:
                StartGame(options);
                break;
            case AdsDemoScene:
                AdsDemo.Start(engine);
                break;
            case PhysicsDemo.SceneName:
                PhysicsDemo.Build(engine);
                break;
            case UiDemoScene:
                UiDemo.Start(engine);
                break;
            case SkinsDemo.SceneName:
                SkinsDemo.Build();
                break;
            case PlayDemo.SceneName:
                PlayDemo.Build();
                break;
            case ScreensDemo.SceneName:
                ScreensDemo.Start(engine);
                break;
            case HelpersDemo.SceneName:
                HelpersDemo.Build();
                break;
            default:
                throw new ArgumentException($"unknown scene \"{options.Scene}\"");
        }
    }

    /// <summary>The desktop's language tag ("de-DE"), or null when it sets none (the C locale).</summary>
    private static string? DesktopLanguage()
    {
        var name = System.Globalization.CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The start scene of the game: one object carrying <see cref="GameLanch"/>, which does the rest.</summary>
    private static void StartGame(GameOptions options)
    {
        // Trying a level or a sky: this run keeps its record in memory; the stored progress stays
        // as the player left it, even where loading it repairs it.
        if (options.Level is int || options.Sky is int) GameLocalMgr.Instance.SavesToStore = false;
        new GameObject(nameof(GameLanch)).AddComponent<GameLanch>();
        var save = GameLocalMgr.Instance;
        if (options.Sky is int sky) save.skyboxIndex = sky - 1;
        if (options.Level is not int level) return;
        save.OutLevel = level;
        Log.Info($"Playing from level {level} for this run; the save record is not written.");
    }

    /// <summary>True while the loading screen waits for the asset packages.</summary>
    public static bool IsLoading
    {
        get
        {
            var procedures = ProcedureManager.Instance;
            return procedures.IsInitialized && procedures.CurrentProcedure is Procedure_PreLoad;
        }
    }

    /// <summary>One line of state for the window's overlay.</summary>
    public static string Status(Engine engine) =>
        $"Quenby  {Time.FrameCount} frames  {(Time.UnscaledDeltaTime > 0 ? 1f / Time.UnscaledDeltaTime : 0):0} fps  {CurrentProcedureName()}";

    private static string CurrentProcedureName()
    {
        var procedures = ProcedureManager.Instance;
        return procedures.IsInitialized ? procedures.CurrentProcedure?.GetType().Name ?? "" : "";
    }
}
