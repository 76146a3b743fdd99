using Quenby.Platform.Runtime;

namespace Quenby.Platform.Scene;

/// <summary>
/// A named node of the scene: a tag, an active flag, a <see cref="Scene.Transform"/> that places it
/// under a parent, and components that give it behaviour.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates an object at the root of the current engine's scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current.Scene) { }

    internal GameObject(string name, SceneGraph? graph)
    {
        _name = name ?? string.Empty;
        Transform = new Transform(this);
        Graph = graph;
        graph?.AddRoot(this);
        ActiveInHierarchy = true;
    }

    internal SceneGraph? Graph { get; private set; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Free-form layer number for ray-cast and collision filters.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Kept when a new scene is loaded.</summary>
    public bool KeepOnSceneLoad { get; private set; }

    /// <summary>True once destroyed (the end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the Destroy call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroyed or about to be: what game code means by "this object is gone".</summary>
    public bool IsGone => IsDestroyed || IsDestroyPending;

    public IReadOnlyList<Component> Components => _components;

    public int ComponentCount => _components.Count;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActive();
    }

    /// <summary>Marks the root of this object to survive scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform.Root.GameObject;
        root.KeepOnSceneLoad = true;
    }

    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Transform.NoteUIChange();
        // Children first see the change when their own flag is recomputed: a deactivated parent
        // disables the whole subtree, an activated one re-enables what is itself active.
        if (!IsDestroyed)
            for (int i = 0; i < _components.Count; i++) Graph?.RefreshEnabled(_components[i]);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshHierarchyActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type known only at run time (templates).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
        return AddComponent(component);
    }

    internal Component AddComponent(Component component, bool runHooks = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Transform.NoteUIChange();
        Graph?.Register(component);
        if (runHooks) Graph?.CreateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component of type T, else the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Child object by path "A/B/C" below this one, or null.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsGone) return;
        if (obj.Graph is null) { obj.DestroyNow(); return; }
        obj.Graph.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.PendingDestroy) return;
        component.PendingDestroy = true;
        var graph = component.GameObject.Graph;
        if (graph is null) component.GameObject.RemoveComponentNow(component);
        else graph.QueueDestroy(component);
    }

    /// <summary>The first active object of the current scene with this name, or null.</summary>
    public static GameObject? FindByName(string name) => Engine.Current.Scene.FindByName(name);

    /// <summary>The first active object of the current scene with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Scene.FindWithTag(tag);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first, so a parent's OnDispose still finds nothing half-destroyed above it.
        var children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--) Graph?.DisposeComponent(_components[i]);
        _components.Clear();
        Transform.DetachForDestroy();
        Graph?.RemoveRoot(this);
        IsDestroyed = true;
        IsDestroyPending = false;
        ActiveInHierarchy = false;
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        Graph?.DisposeComponent(component);
        _components.Remove(component);
        Transform.NoteUIChange();
    }

    public override string ToString() => Name;
}
