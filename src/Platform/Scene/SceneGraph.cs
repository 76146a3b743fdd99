using Quenby.Platform.Runtime;

namespace Quenby.Platform.Scene;

/// <summary>
/// The loaded scene: root objects, every live component in creation order, the hook dispatch of
/// the frame loop and the end-of-frame destroy queue.
/// </summary>
public sealed class SceneGraph
{
    private readonly Engine _engine;
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    // The components whose type overrides a frame hook, in creation order: the only ones the
    // frame loop visits. Most of a level's components (colliders, meshes, interface parts) have none.
    private readonly List<Component> _hooked = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _guiScratch = new();
    private bool _compactPending;

    internal SceneGraph(Engine engine) => _engine = engine;

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Number of live components (destroyed ones are dropped at the end of each frame).</summary>
    public int ComponentCount => _components.Count;

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void Register(Component component)
    {
        _components.Add(component);
        if ((component.Hooks & FrameHooks.FrameLoop) != 0) _hooked.Add(component);
    }

    /// <summary>Runs OnCreate and, when the component is active, OnEnable.</summary>
    internal void CreateComponent(Component component)
    {
        if (component.Created) return;
        component.Created = true;
        Invoke(component, HookKind.Create);
        RefreshEnabled(component);
    }

    /// <summary>Calls OnEnable or OnDisable when a component's effective state changed.</summary>
    internal void RefreshEnabled(Component component)
    {
        if (!component.Created) return;
        bool active = component.IsActiveAndEnabled && !component.PendingDestroy;
        if (active == component.EnabledCalled) return;
        component.EnabledCalled = active;
        Invoke(component, active ? HookKind.Enable : HookKind.Disable);
    }

    internal void DisposeComponent(Component component)
    {
        if (component.IsDestroyed) return;
        _engine.Routines.StopAll(component);
        if (component.EnabledCalled)
        {
            component.EnabledCalled = false;
            Invoke(component, HookKind.Disable);
        }
        if (component.Created) Invoke(component, HookKind.Dispose);
        component.IsDestroyed = true;
        _compactPending = true;
    }

    internal void CallPhysicsStep() => Dispatch(HookKind.PhysicsStep, FrameHooks.PhysicsStep);

    internal void CallFrame()
    {
        int n = _hooked.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _hooked[i];
            var hooks = c.Hooks;
            if (c.Started && (hooks & FrameHooks.Frame) == 0) continue;
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started)
            {
                c.Started = true;
                if ((hooks & FrameHooks.FirstFrame) != 0) Invoke(c, HookKind.FirstFrame);
                if (!c.IsActiveAndEnabled) continue;
            }
            if ((hooks & FrameHooks.Frame) != 0) Invoke(c, HookKind.Frame);
        }
    }

    internal void CallLateFrame() => Dispatch(HookKind.LateFrame, FrameHooks.LateFrame);

    /// <summary>Runs every active component's immediate-mode GUI hook (the window host calls this after the UI).</summary>
    public void CallGui()
    {
        // Copy first: a GUI button may create or destroy objects.
        _guiScratch.Clear();
        _guiScratch.AddRange(_components);
        for (int i = 0; i < _guiScratch.Count; i++)
            if (_guiScratch[i].IsActiveAndEnabled) Invoke(_guiScratch[i], HookKind.Gui);
        _guiScratch.Clear();
    }

    private void Dispatch(HookKind kind, FrameHooks hook)
    {
        // Components added during the pass wait for the next one.
        int n = _hooked.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _hooked[i];
            if ((c.Hooks & hook) != 0 && c.IsActiveAndEnabled && c.Started) Invoke(c, kind);
        }
    }

    /// <summary>When set, told how long each frame-loop hook took, in stopwatch ticks (for measuring where a frame goes).</summary>
    internal Action<Component, string, long>? HookTimer;

    private void Invoke(Component c, HookKind kind)
    {
        if (HookTimer is { } timer && kind is HookKind.Frame or HookKind.LateFrame or HookKind.PhysicsStep)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            InvokeNow(c, kind);
            timer(c, kind.ToString(), System.Diagnostics.Stopwatch.GetTimestamp() - start);
            return;
        }
        InvokeNow(c, kind);
    }

    private void InvokeNow(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Create: c.OnCreate(); break;
                case HookKind.Enable: c.OnEnable(); break;
                case HookKind.Disable: c.OnDisable(); break;
                case HookKind.FirstFrame: c.OnFirstFrame(); break;
                case HookKind.Frame: c.OnFrame(); break;
                case HookKind.LateFrame: c.OnLateFrame(); break;
                case HookKind.PhysicsStep: c.OnPhysicsStep(); break;
                case HookKind.Gui: c.OnGui(); break;
                case HookKind.Dispose: c.OnDispose(); break;
            }
        }
        catch (Exception e) when (!_engine.RethrowHookExceptions)
        {
            _engine.ReportHookException(e, $"{c} {kind}");
        }
    }

    /// <summary>Delivers a contact or trigger hook with the engine's exception rule; physics calls this.</summary>
    public void Deliver<TArg>(Component c, Action<Component, TArg> hook, TArg arg)
    {
        if (!c.IsActiveAndEnabled) return;
        try { hook(c, arg); }
        catch (Exception e) when (!_engine.RethrowHookExceptions) { _engine.ReportHookException(e, c.ToString()); }
    }

    internal void QueueDestroy(GameObject obj)
    {
        obj.IsDestroyPending = true;
        _destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component component) => _destroyComponents.Add(component);

    internal void FlushDestroys()
    {
        // A destroy hook may destroy more; keep going until the queue stays empty.
        for (int guard = 0; guard < 16 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                if (!c.IsDestroyed) c.GameObject.RemoveComponentNow(c);
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) _destroyObjects[i].DestroyNow();
            _destroyObjects.Clear();
        }
        if (_compactPending)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _hooked.RemoveAll(static c => c.IsDestroyed);
            _compactPending = false;
        }
    }

    /// <summary>Destroys every root object that is not kept across scene loads (at the end of this frame).</summary>
    public void UnloadScene()
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].KeepOnSceneLoad) GameObject.Destroy(_roots[i]);
    }

    /// <summary>Replaces the scene: every object not kept across loads goes at the end of this frame, and the template is built now.</summary>
    public GameObject LoadScene(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        UnloadScene();
        return template.Instantiate();
    }

    internal void DestroyAllNow()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].DestroyNow();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _components.Clear();
        _hooked.Clear();
        _engine.Routines.Clear();
    }

    /// <summary>First active object with this name, searched depth-first from the roots.</summary>
    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i].Transform, name, byTag: false);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i].Transform, tag, byTag: true);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string key, bool byTag)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsGone) return null;
        if ((byTag ? go.Tag : go.Name) == key) return go;
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = FindIn(kids[i], key, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of type T in creation order (active ones only unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || c.PendingDestroy || c.GameObject.IsGone) continue;
            if (!includeInactive && !c.IsActiveAndEnabled) continue;
            if (c is T t) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || c.PendingDestroy || c.GameObject.IsGone) continue;
            if (!includeInactive && !c.IsActiveAndEnabled) continue;
            if (c is T t) results.Add(t);
        }
    }

    private enum HookKind { Create, Enable, Disable, FirstFrame, Frame, LateFrame, PhysicsStep, Gui, Dispose }
}
