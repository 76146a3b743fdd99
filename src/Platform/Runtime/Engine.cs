using Quenby.Platform.Input;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Runtime;

/// <summary>
/// One running game: the scene, its clock, routines, input and the systems that step the outside
/// world (physics, tweens, drawing). A host creates it and drives <see cref="RunFrame"/>.
/// </summary>
/// <remarks>
/// There is one current engine per process (<see cref="Current"/>); game code reaches it through
/// static facades such as <see cref="Time"/>. Everything here runs on the thread that created the
/// engine, except <see cref="MainThreadQueue.Post"/>.
/// </remarks>
public sealed partial class Engine : IDisposable
{
    private static Engine? s_current;

    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly List<IFrameSystem> _frameStartSystems = new();
    private readonly List<DrawLayerEntry> _drawLayers = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _disposed;

    /// <summary>The engine of this process; throws when no host has started one.</summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("No engine is running: start a host first.");

    /// <summary>The engine of this process, or null when none runs.</summary>
    public static Engine? CurrentOrNull => s_current;

    public Engine()
    {
        if (s_current is { _disposed: false })
            throw new InvalidOperationException("An engine is already running in this process; dispose it first.");
        s_current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock = new Clock();
        Scene = new SceneGraph(this);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadQueue();
        Input = new InputState();
        Application.ResetForEngine();
    }

    public int MainThreadId { get; }
    public Clock Clock { get; }
    public SceneGraph Scene { get; }
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; }
    public InputState Input { get; }

    /// <summary>True while the fixed-step phase runs (component physics hooks and the world step).</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>
    /// When true (tests), an exception thrown by a component hook, routine or queued callback
    /// propagates out of <see cref="RunFrame"/>. When false (the window), it is logged and the
    /// frame goes on, so one faulty object cannot stop the game.
    /// </summary>
    public bool RethrowHookExceptions { get; set; } = true;

    /// <summary>
    /// When true, a routine that waits on a task (a package opening on a worker thread) holds the
    /// frame until the task has finished and goes on in that frame. How many frames a load takes
    /// then no longer depends on how fast the workers run, so a headless play from the start scene
    /// is the same, frame for frame, in every process. Off in the window, whose frames must not
    /// stall on a load.
    /// </summary>
    public bool FramesWaitForTasks { get; set; }

    public void AddFixedSystem(IFixedStepSystem system) => _fixedSystems.Add(system);
    public void RemoveFixedSystem(IFixedStepSystem system) => _fixedSystems.Remove(system);
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);
    public void RemoveFrameSystem(IFrameSystem system) => _frameSystems.Remove(system);

    /// <summary>Adds a system updated as each frame begins, before its clock and input (the store waits for its writes there).</summary>
    public void AddFrameStartSystem(IFrameSystem system) => _frameStartSystems.Add(system);
    public void RemoveFrameStartSystem(IFrameSystem system) => _frameStartSystems.Remove(system);

    /// <summary>Adds something that draws each frame; lower orders draw first (3D before UI).</summary>
    public void AddDrawLayer(IDrawLayer layer, int order)
    {
        var entry = new DrawLayerEntry(layer, order);
        int i = _drawLayers.Count;
        while (i > 0 && _drawLayers[i - 1].Order > order) i--;
        _drawLayers.Insert(i, entry);
    }

    public void RemoveDrawLayer(IDrawLayer layer)
    {
        for (int i = 0; i < _drawLayers.Count; i++)
            if (ReferenceEquals(_drawLayers[i].Layer, layer)) { _drawLayers.RemoveAt(i); return; }
    }

    /// <summary>Engine-wide services (physics world, tween runner, canvas) by type.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>
    /// Runs one frame: input is already fed by the host; then fixed steps due, queued callbacks
    /// and routines, OnFrame, frame systems (tweens), OnLateFrame, drawing, end-of-frame destroys.
    /// </summary>
    public void RunFrame(float unscaledDeltaSeconds, bool draw)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        for (int i = 0; i < _frameStartSystems.Count; i++) Guard(_frameStartSystems[i]);
        Clock.BeginFrame(unscaledDeltaSeconds);
        // A held direction drags at most as far as one long frame would, so a stall is no sudden shove.
        Input.BeginFrame(MathF.Min(Clock.UnscaledDeltaTime, Clock.MaximumDeltaTime));

        RunFixedSteps();

        MainThread.Drain(this);
        Routines.Step();
        Scene.CallFrame();
        for (int i = 0; i < _frameSystems.Count; i++) Guard(_frameSystems[i]);
        Scene.CallLateFrame();

        if (draw)
            for (int i = 0; i < _drawLayers.Count; i++) _drawLayers[i].Layer.Draw();

        Scene.FlushDestroys();
        Input.EndFrame();
        Clock.EndFrame();
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        int steps = Clock.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            InFixedStep = true;
            Clock.BeginFixedStep();
            try
            {
                Scene.CallPhysicsStep();
                for (int i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].Step(step);
            }
            finally
            {
                Clock.EndFixedStep();
                InFixedStep = false;
            }
        }
    }

    private void Guard(IFrameSystem system)
    {
        try { system.Update(); }
        catch (Exception e) when (!RethrowHookExceptions) { ReportHookException(e, system.GetType().Name); }
    }

    internal void ReportHookException(Exception e, string where)
    {
        Logging.Log.Error($"{where}: {e}");
    }

    /// <summary>Destroys every object (their OnDispose hooks run) and releases the services.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            Scene.DestroyAllNow();
            foreach (var service in _services.Values)
                if (service is IDisposable d) d.Dispose();
            _services.Clear();
        }
        finally
        {
            _disposed = true;
            if (ReferenceEquals(s_current, this)) s_current = null;
        }
    }

    private readonly record struct DrawLayerEntry(IDrawLayer Layer, int Order);
}
