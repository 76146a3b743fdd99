using System.Collections;
using Quenby.Platform.Runtime;

namespace Quenby.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Scene.GameObject"/>. The engine calls the hooks:
/// OnCreate once when added; OnEnable/OnDisable as the component becomes active or inactive;
/// OnFirstFrame before its first OnFrame; OnFrame and OnLateFrame every frame; OnPhysicsStep every
/// fixed step; the contact and trigger hooks from the physics world; OnDispose when destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingDestroy;

    /// <summary>The per-frame hooks this component's type overrides; the frame loop passes the others by.</summary>
    internal readonly FrameHooks Hooks;

    protected Component() => Hooks = FrameHookTable.Of(GetType());

    // Set by GameObject.AddComponent before OnCreate runs, so hooks never see it unset.
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once the component has been destroyed (at the end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no frame, step or contact hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Transform.NoteUIChange();
            GameObject.Graph?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it stops when the component is destroyed or its object deactivated.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Current.Routines.Start(body, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }
    protected internal virtual void OnTriggerEnter(GameObject other) { }
    protected internal virtual void OnTriggerStay(GameObject other) { }
    protected internal virtual void OnTriggerExit(GameObject other) { }

    /// <summary>Immediate-mode GUI pass, drawn after the UI; used by debug overlays.</summary>
    protected internal virtual void OnGui() { }

    protected internal virtual void OnDispose() { }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on {GameObject.Name}";
}
